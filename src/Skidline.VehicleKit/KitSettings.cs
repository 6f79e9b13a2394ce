using System.Runtime.CompilerServices;
using Skidline.Engine;

namespace Skidline.VehicleKit;

/// <summary>
/// The kit's shared settings: how the player steers and how the controls feel. The game sets only the two
/// steering switches; everything else has the kit's defaults. One shared instance per engine
/// (<see cref="Shared"/>); a scene may also hand its own to its cars.
/// </summary>
public sealed class KitSettings : Object
{
    private static readonly ConditionalWeakTable<EngineContext, KitSettings> shared = new();

    /// <summary>The engine's shared settings object.</summary>
    public static KitSettings Shared => shared.GetValue(EngineContext.Current, _ => new KitSettings { name = "KitSettings" });

    /// <summary>Steer by tilting (on the desktop: the pointer's position across the window, or a stick).</summary>
    public bool useTiltSteering;

    /// <summary>Steer with the on-screen steering wheel instead of the arrow buttons.</summary>
    public bool useSteeringWheel;

    /// <summary>How fast keyboard steering moves towards full lock (per second) and back to centre.</summary>
    public float keyboardSteerRate = 3.5f;

    public float keyboardSteerReturnRate = 5f;

    /// <summary>Keyboard steering's rate towards lock at <see cref="keyboardSteerSpeed"/> and above: slower at speed,
    /// so a tap asks for a little and a held key for more.</summary>
    public float keyboardSteerRateAtSpeed = 1.6f;

    /// <summary>Speed (m/s) from which keyboard steering moves at <see cref="keyboardSteerRateAtSpeed"/>.</summary>
    public float keyboardSteerSpeed = 25f;

    /// <summary>How fast keyboard throttle and brake rise and fall (per second).</summary>
    public float keyboardPedalRate = 6f;

    /// <summary>Tilt (pointer offset from the window's centre, as a fraction of half its width) that gives full lock.</summary>
    public float tiltFullLock = 0.6f;

    /// <summary>Tilt below this fraction steers nothing, so a resting hand drives straight.</summary>
    public float tiltDeadZone = 0.05f;

    /// <summary>Degrees the on-screen wheel turns for full lock.</summary>
    public float steeringWheelMaxAngle = 270f;

    /// <summary>Degrees per second the on-screen wheel returns to centre when let go.</summary>
    public float steeringWheelReturnSpeed = 540f;

    /// <summary>Stick travel that is ignored around the centre.</summary>
    public float gamepadDeadZone = 0.12f;

    /// <summary>How the stick's travel past the dead zone maps to steering: 1 straight, up to 3 finer near centre.</summary>
    public float stickLinearity = 1f;

    /// <summary>Steering per unit of stick travel (0.5 to 2); full lock is reached sooner above 1.</summary>
    public float stickSensitivity = 1f;

    /// <summary>
    /// When it answers true (a screen or dialog is up) the player's keys, buttons and sticks do not reach the car;
    /// what was held then stays ignored until let go, so the press that closed a screen does not drive.
    /// </summary>
    [NonSerialized] public Func<bool>? holdInputBack;

    /// <summary>Which keys and pad buttons drive the car.</summary>
    public DriveBindings bindings = new();
}
