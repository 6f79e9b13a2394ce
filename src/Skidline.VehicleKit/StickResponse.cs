namespace Skidline.VehicleKit;

/// <summary>How a stick's deflection becomes steering: dead zone, then the response curve, then sensitivity.</summary>
public static class StickResponse
{
    public const float MinDeadZone = 0f, MaxDeadZone = 0.5f;
    public const float MinLinearity = 1f, MaxLinearity = 3f;
    public const float MinSensitivity = 0.5f, MaxSensitivity = 2f;

    /// <summary>
    /// Travel inside <paramref name="deadZone"/> reads 0; the rest is stretched over 0..1, raised to the power
    /// <paramref name="linearity"/> (1 straight; higher gives finer control near the centre and the same full
    /// lock), times <paramref name="sensitivity"/>, and limited to ±1. The sign follows the stick.
    /// </summary>
    public static float Shape(float deflection, float deadZone, float linearity, float sensitivity)
    {
        if (!float.IsFinite(deflection)) return 0f;
        deadZone = Math.Clamp(float.IsFinite(deadZone) ? deadZone : 0f, MinDeadZone, MaxDeadZone);
        linearity = Math.Clamp(float.IsFinite(linearity) ? linearity : 1f, MinLinearity, MaxLinearity);
        sensitivity = Math.Clamp(float.IsFinite(sensitivity) ? sensitivity : 1f, MinSensitivity, MaxSensitivity);
        float a = Math.Min(1f, MathF.Abs(deflection));
        if (a <= deadZone) return 0f;
        float travel = (a - deadZone) / (1f - deadZone);
        float shaped = MathF.Pow(travel, linearity) * sensitivity;
        return MathF.Sign(deflection) * Math.Min(1f, shaped);
    }
}
