using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;

namespace Skidline.VehicleKit;

/// <summary>
/// The state of the on-screen controls: pedals, arrow buttons and a steering wheel that turns under the
/// pointer. Which steering shows follows <see cref="KitSettings.useSteeringWheel"/> (tilt hides both).
/// The interface's buttons call the Set… operations on press and release; the wheel is dragged round its centre.
/// </summary>
public sealed class OnScreenCarControls : Behaviour
{
    /// <summary>Shared settings; the engine's shared one when empty.</summary>
    public KitSettings? settings;

    /// <summary>The arrow buttons' object, shown when they are the way to steer.</summary>
    public GameObject? arrowButtons;

    /// <summary>The steering wheel's object, shown when it is the way to steer.</summary>
    public GameObject? steeringWheel;

    /// <summary>Shows the arrows or the wheel (or neither, for tilt) as the switches say.</summary>
    public void RefreshLayout()
    {
        if (arrowButtons is not null && arrowButtons.activeSelf != showsArrows) arrowButtons.SetActive(showsArrows);
        if (steeringWheel is not null && steeringWheel.activeSelf != showsSteeringWheel) steeringWheel.SetActive(showsSteeringWheel);
    }

    [NonSerialized] private bool gas, brakePedal, leftArrow, rightArrow, handbrakeButton;
    [NonSerialized] private bool wheelHeld;
    [NonSerialized] private float wheelAngle, arrowSteer;
    [NonSerialized] private float grabAngle, grabWheelAngle;

    public float throttle => gas ? 1f : 0f;
    public float brake => brakePedal ? 1f : 0f;
    public bool handbrake => handbrakeButton;

    /// <summary>Steering from the arrows or the wheel, −1 to 1.</summary>
    public float steer { get; private set; }

    /// <summary>The wheel's drawn angle (degrees, positive clockwise).</summary>
    public float wheelRotation => wheelAngle;

    /// <summary>True when the steering wheel is the way to steer (else the arrow buttons, or tilt).</summary>
    public bool showsSteeringWheel => Settings.useSteeringWheel && !Settings.useTiltSteering;

    /// <summary>True when the arrow buttons are the way to steer.</summary>
    public bool showsArrows => !Settings.useSteeringWheel && !Settings.useTiltSteering;

    private KitSettings Settings => settings ?? KitSettings.Shared;

    public void SetGas(bool pressed) => gas = pressed;
    public void SetBrake(bool pressed) => brakePedal = pressed;
    public void SetLeft(bool pressed) => leftArrow = pressed;
    public void SetRight(bool pressed) => rightArrow = pressed;
    public void SetHandbrake(bool pressed) => handbrakeButton = pressed;

    /// <summary>The pointer took hold of the wheel at <paramref name="pointer"/> (pixels; the wheel's centre at <paramref name="centre"/>).</summary>
    public void BeginWheelDrag(Vector2 centre, Vector2 pointer)
    {
        wheelHeld = true;
        grabAngle = AngleOf(centre, pointer);
        grabWheelAngle = wheelAngle;
    }

    /// <summary>The wheel follows the pointer round its centre, up to the lock either way.</summary>
    public void DragWheel(Vector2 centre, Vector2 pointer)
    {
        if (!wheelHeld) return;
        float now = AngleOf(centre, pointer);
        float max = Settings.steeringWheelMaxAngle;
        wheelAngle = Math.Clamp(grabWheelAngle + Mathf.DeltaAngle(grabAngle, now), -max, max);
        // Past half a turn the reference moves on, so the wheel can be wound further than 180 degrees.
        if (MathF.Abs(Mathf.DeltaAngle(grabAngle, now)) > 90f)
        {
            grabAngle = now;
            grabWheelAngle = wheelAngle;
        }
    }

    public void EndWheelDrag() => wheelHeld = false;

    /// <summary>Clockwise angle of the pointer about the centre, in screen pixels with y down.</summary>
    private static float AngleOf(Vector2 centre, Vector2 pointer) =>
        MathF.Atan2(pointer.X - centre.X, centre.Y - pointer.Y) * Mathf.Rad2Deg;

    public override void Update()
    {
        RefreshLayout();
        float dt = Time.unscaledDeltaTime;
        var s = Settings;
        if (!wheelHeld) wheelAngle = Mathf.MoveTowards(wheelAngle, 0f, s.steeringWheelReturnSpeed * dt);
        float target = (rightArrow ? 1f : 0f) - (leftArrow ? 1f : 0f);
        bool returning = target == 0f || MathF.Sign(target) != MathF.Sign(arrowSteer);
        arrowSteer = Mathf.MoveTowards(arrowSteer, target, (returning ? s.keyboardSteerReturnRate : s.keyboardSteerRate) * dt);
        steer = showsSteeringWheel ? wheelAngle / MathF.Max(1f, s.steeringWheelMaxAngle) : showsArrows ? arrowSteer : 0f;
    }

    public override void OnDisable()
    {
        gas = brakePedal = leftArrow = rightArrow = handbrakeButton = wheelHeld = false;
        steer = 0f;
    }
}
