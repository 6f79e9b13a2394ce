using Skidline.Engine;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;
using Skidline.Options;

namespace Skidline.Gameplay;

/// <summary>
/// The on-screen pedals, arrows and wheel show while the player uses the pointer or touch and fade out after a
/// few seconds of driving by keyboard or pad; a touch on them (they still catch it while faded) brings them
/// back at once. Which of them show is still the control mode's choice.
/// </summary>
public class TouchControlsFade : Behaviour
{
    /// <summary>Seconds of keyboard or pad driving before the controls fade.</summary>
    public float fadeAfter = 3f;

    /// <summary>How long the fade takes, in seconds.</summary>
    public float fadeTime = 0.5f;

    [NonSerialized] private CanvasGroup? group;
    [NonSerialized] private double keyDrivingSince = double.NaN;

    public override void Awake()
    {
        group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        // A player who came here by keys or pad (and has not touched the pointer since) starts without them.
        var runtime = OptionsRuntime.Current;
        if (runtime.LastDevice != InputDevice.Pointer && !double.IsNegativeInfinity(runtime.LastKeyOrPadTime))
        {
            group.alpha = 0f;
            keyDrivingSince = double.NegativeInfinity;
        }
    }

    /// <summary>How much of the controls shows now: 1 fully, 0 faded out.</summary>
    public float Shown => group?.alpha ?? 1f;

    public override void Update()
    {
        if (group is null) return;
        var context = EngineContext.Current;
        var runtime = OptionsRuntime.Current;
        double now = context.Clock.unscaledTime;
        var raw = context.Input.Raw;
        bool pointer = raw.GetMouseButton(0) || raw.GetMouseButtonDown(0);
        bool keyOrPad = runtime.LastKeyOrPadTime >= now - 1e-9 && runtime.LastDevice != InputDevice.Pointer;
        if (pointer) keyDrivingSince = double.NaN;
        else if (keyOrPad && double.IsNaN(keyDrivingSince)) keyDrivingSince = now;

        bool fade = !double.IsNaN(keyDrivingSince) && now - keyDrivingSince >= fadeAfter;
        float step = (float)(context.Clock.unscaledDeltaTime / System.Math.Max(0.01f, fadeTime));
        group.alpha = pointer ? 1f : Mathf.MoveTowards(group.alpha, fade ? 0f : 1f, step);
    }
}
