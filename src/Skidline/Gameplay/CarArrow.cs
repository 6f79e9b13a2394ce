using System.Numerics;
using Skidline.Engine.Objects;

namespace Skidline.Gameplay;

/// <summary>The guide arrow over the car: every frame it points at the level's current "CarArrowTarget".</summary>
public class CarArrow : Behaviour
{
    private GameObject? target;

    /// <summary>What the arrow points at now, or null while it searches.</summary>
    public GameObject? Target => target;

    public override void Start() => target = GameObject.FindWithTag("CarArrowTarget");

    public override void Update()
    {
        if (target is not null && target.activeInHierarchy)
            transform.LookAt(target.transform.position, Vector3.UnitY);
        else
            target = GameObject.FindWithTag("CarArrowTarget");
    }
}
