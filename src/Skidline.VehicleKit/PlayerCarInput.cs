using Skidline.Engine;
using Skidline.Engine.Input;
using Input = Skidline.Engine.Input.Input;

namespace Skidline.VehicleKit;

/// <summary>
/// The player's controls, all of which always work: the bound keys and pad buttons (<see cref="KitSettings.bindings"/>;
/// by default W/S or Up/Down throttle and brake/reverse, A/D or Left/Right steer, Space handbrake, R reset; South
/// drives, West brakes, East is the handbrake, North resets, the d-pad steers), the left stick (shaped by the
/// dead zone, linearity and sensitivity settings) and the triggers as pedals, the on-screen controls, and — when
/// <see cref="KitSettings.useTiltSteering"/> is on — tilt, which on the desktop is the pointer's position
/// across the window. Keyboard steering and pedals are smoothed, as keys are all or nothing.
/// </summary>
public sealed class PlayerCarInput : ICarInputSource
{
    private float keySteer, keyThrottle, keyBrake;
    private bool waitForRelease;

    public CarInputs Read(CarController car, float dt)
    {
        var settings = car.settings ?? KitSettings.Shared;
        var result = new CarInputs();
        var b = settings.bindings;

        if (settings.holdInputBack?.Invoke() == true)
        {
            waitForRelease = true;
            keySteer = keyThrottle = keyBrake = 0f;
            return result;
        }
        if (waitForRelease)
        {
            foreach (var action in DriveBindings.Actions)
                if (b.Held(action)) return result;
            waitForRelease = false;
        }

        // Bound keys and pad buttons, smoothed, as they are all or nothing.
        float steerTarget = (b.Held(DriveAction.SteerRight) ? 1f : 0f) - (b.Held(DriveAction.SteerLeft) ? 1f : 0f);
        bool returning = steerTarget == 0f || MathF.Sign(steerTarget) != MathF.Sign(keySteer);
        float speedShare = Mathf.Clamp01(MathF.Abs(car.forwardSpeed) / MathF.Max(1f, settings.keyboardSteerSpeed));
        float towards = Mathf.Lerp(settings.keyboardSteerRate, settings.keyboardSteerRateAtSpeed, speedShare);
        keySteer = Mathf.MoveTowards(keySteer, steerTarget, (returning ? settings.keyboardSteerReturnRate : towards) * dt);
        keyThrottle = Mathf.MoveTowards(keyThrottle, b.KeyHeld(DriveAction.Throttle) ? 1f : 0f, settings.keyboardPedalRate * dt);
        keyBrake = Mathf.MoveTowards(keyBrake, b.KeyHeld(DriveAction.Brake) ? 1f : 0f, settings.keyboardPedalRate * dt);
        result.steer = keySteer;
        result.throttle = keyThrottle;
        result.brake = keyBrake;
        result.handbrake = b.Held(DriveAction.Handbrake);
        result.reset = b.Held(DriveAction.Reset);

        // Gamepad: the stick steers (and stands for tilt), the triggers and the bound buttons are the pedals.
        if (Input.gamepadConnected)
        {
            float stick = StickResponse.Shape(Input.GetGamepadAxis(GamepadAxis.LeftX), settings.gamepadDeadZone,
                settings.stickLinearity, settings.stickSensitivity);
            result.steer = Larger(result.steer, stick);
            float gas = MathF.Max(Input.GetGamepadAxis(GamepadAxis.RightTrigger), b.ButtonHeld(DriveAction.Throttle) ? 1f : 0f);
            float brake = MathF.Max(Input.GetGamepadAxis(GamepadAxis.LeftTrigger), b.ButtonHeld(DriveAction.Brake) ? 1f : 0f);
            result.throttle = MathF.Max(result.throttle, gas);
            result.brake = MathF.Max(result.brake, brake);
        }

        // Tilt: the pointer's offset from the window's centre, as a share of half its width.
        if (settings.useTiltSteering)
        {
            float half = MathF.Max(1f, Screen.width * 0.5f);
            float offset = (Input.mousePosition.X - half) / half;
            float tilt = DeadZone(offset, settings.tiltDeadZone) / MathF.Max(0.05f, settings.tiltFullLock);
            result.steer = Larger(result.steer, Math.Clamp(tilt, -1f, 1f));
        }

        var onScreen = car.onScreenControls;
        if (onScreen is not null && onScreen.isActiveAndEnabled)
        {
            result.throttle = MathF.Max(result.throttle, onScreen.throttle);
            result.brake = MathF.Max(result.brake, onScreen.brake);
            result.handbrake |= onScreen.handbrake;
            if (!settings.useTiltSteering) result.steer = Larger(result.steer, onScreen.steer);
        }
        return result;
    }

    private static float DeadZone(float v, float zone)
    {
        float a = MathF.Abs(v);
        if (a <= zone) return 0f;
        return MathF.Sign(v) * (a - zone) / MathF.Max(1e-3f, 1f - zone);
    }

    private static float Larger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;
}
