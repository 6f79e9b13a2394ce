using Skidline.Engine.App;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;

namespace Skidline.Gameplay;

/// <summary>
/// The floor under every level: a car that leaves the world and falls below the level's lowest part (by
/// <see cref="depth"/>) has fallen off a drop, and the level fails, as in a fail volume. No level has to
/// build one: the floor is found from the level's own shapes.
/// </summary>
public class LevelFloor : Behaviour
{
    /// <summary>Metres below the level's lowest part where a fall ends the level.</summary>
    public float depth = 30f;

    [NonSerialized] private float? floor;
    [NonSerialized] private bool fell;

    /// <summary>The height below which the car has left the world, once the level is set up.</summary>
    public float? FloorHeight => floor;

    public override void FixedUpdate()
    {
        var controller = GameplayController.Instance.Alive();
        var car = controller?.selectedCar;
        if (controller is null || car is null || !car.IsAlive()) return;
        floor ??= Lowest(controller) - depth;
        if (fell || car.transform.position.Y >= floor.Value) return;
        fell = true;
        Debug.Log("The car fell off the level below " + floor.Value.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " m.");
        GameplayButtonsHandler.Instance.Alive()?.GameFailed();
    }

    private static float Lowest(GameplayController controller)
    {
        float lowest = controller.selectedLevelInfo?.playerPos?.position.Y ?? 0f;
        var level = controller.selectedLevelInfo?.LevelObject;
        if (level is null) return lowest;
        foreach (var r in level.GetComponentsInChildren<Renderer>())
            lowest = MathF.Min(lowest, r.bounds.min.Y);
        return lowest;
    }
}
