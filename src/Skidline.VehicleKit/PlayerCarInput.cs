using Skidline.Engine;
using Skidline.Engine.Input;
using Input = Skidline.Engine.Input.Input;

namespace Skidline.VehicleKit;

/// <summary>
/// The player's controls, all of which always work: keyboard (W/S or Up/Down throttle and brake/reverse,
/// A/D or Left/Right steer, Space handbrake, R reset), gamepad (left stick steers, right trigger or South
/// drives, left trigger brakes, East is the handbrake, North resets), the on-screen controls, and — when
/// <see cref="KitSettings.useTiltSteering"/> is on — tilt, which on the desktop is the pointer's position
/// across the window. Keyboard steering and pedals are smoothed, as keys are all or nothing.
/// </summary>
public sealed class PlayerCarInput : ICarInputSource
{
    private float keySteer, keyThrottle, keyBrake;

    public CarInputs Read(CarController car, float dt)
    {
        var settings = car.settings ?? KitSettings.Shared;
        var result = new CarInputs();

        // Keyboard, smoothed.
        float steerTarget = (Held(KeyCode.D, KeyCode.RightArrow) ? 1f : 0f) - (Held(KeyCode.A, KeyCode.LeftArrow) ? 1f : 0f);
        bool returning = steerTarget == 0f || MathF.Sign(steerTarget) != MathF.Sign(keySteer);
        float speedShare = Mathf.Clamp01(MathF.Abs(car.forwardSpeed) / MathF.Max(1f, settings.keyboardSteerSpeed));
        float towards = Mathf.Lerp(settings.keyboardSteerRate, settings.keyboardSteerRateAtSpeed, speedShare);
        keySteer = Mathf.MoveTowards(keySteer, steerTarget, (returning ? settings.keyboardSteerReturnRate : towards) * dt);
        keyThrottle = Mathf.MoveTowards(keyThrottle, Held(KeyCode.W, KeyCode.UpArrow) ? 1f : 0f, settings.keyboardPedalRate * dt);
        keyBrake = Mathf.MoveTowards(keyBrake, Held(KeyCode.S, KeyCode.DownArrow) ? 1f : 0f, settings.keyboardPedalRate * dt);
        result.steer = keySteer;
        result.throttle = keyThrottle;
        result.brake = keyBrake;
        result.handbrake = Input.GetKey(KeyCode.Space);
        result.reset = Input.GetKey(KeyCode.R);

        // Gamepad: the stick steers (and stands for tilt), the triggers are the pedals.
        if (Input.gamepadConnected)
        {
            float stick = DeadZone(Input.GetGamepadAxis(GamepadAxis.LeftX), settings.gamepadDeadZone);
            result.steer = Larger(result.steer, stick);
            float gas = MathF.Max(Input.GetGamepadAxis(GamepadAxis.RightTrigger), Input.GetGamepadButton(GamepadButton.South) ? 1f : 0f);
            float brake = MathF.Max(Input.GetGamepadAxis(GamepadAxis.LeftTrigger), Input.GetGamepadButton(GamepadButton.West) ? 1f : 0f);
            result.throttle = MathF.Max(result.throttle, gas);
            result.brake = MathF.Max(result.brake, brake);
            result.handbrake |= Input.GetGamepadButton(GamepadButton.East);
            result.reset |= Input.GetGamepadButton(GamepadButton.North);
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

    private static bool Held(KeyCode a, KeyCode b) => Input.GetKey(a) || Input.GetKey(b);

    private static float DeadZone(float v, float zone)
    {
        float a = MathF.Abs(v);
        if (a <= zone) return 0f;
        return MathF.Sign(v) * (a - zone) / MathF.Max(1e-3f, 1f - zone);
    }

    private static float Larger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;
}
