using Skidline.Engine.Objects;
using Skidline.Engine.Physics;

namespace Skidline.Gameplay;

/// <summary>A car part held on by joints: each break adds damage, and with no joint left the part falls away.</summary>
public class JointsManager : Behaviour
{
    public float fixedJointScore = 2.5f;
    public float hingeJointScore = 5f;
    public bool hasHingeJoint;
    public bool hasFixedJoint;
    public HingeJoint? hingJoint;
    public FixedJoint? fixedJoint;

    public override void Start()
    {
        hingJoint = GetComponent<HingeJoint>();
        if (hingJoint is not null) hasHingeJoint = true;
        fixedJoint = GetComponent<FixedJoint>();
        if (fixedJoint is not null) hasFixedJoint = true;
    }

    public override void OnJointBreak(float breakForce)
    {
        // The hinge is counted first, whichever joint broke.
        if (hasHingeJoint)
        {
            hingJoint = null;
            hasHingeJoint = false;
            DamageManager.Instance.Alive()?.IncreaseDamageScore(hingeJointScore);
            if (hasFixedJoint) return;
        }
        else if (hasFixedJoint)
        {
            fixedJoint = null;
            hasFixedJoint = false;
            DamageManager.Instance.Alive()?.IncreaseDamageScore(fixedJointScore);
        }
        else return;
        transform.SetParent(null, true);
    }
}
