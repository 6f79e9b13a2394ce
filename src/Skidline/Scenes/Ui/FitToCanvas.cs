using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;

namespace Skidline.Scenes.Ui;

/// <summary>
/// Keeps a dialog's panel inside the window: when the window is small for the interface scale the player chose
/// (150 % on a 1280×720 window, say), the panel draws smaller, as much as it must and no more.
/// </summary>
public sealed class FitToCanvas : Behaviour
{
    /// <summary>Canvas units kept free round the panel.</summary>
    public float margin = 24f;

    public override void OnEnable() => Fit();

    public override void LateUpdate() => Fit();

    private void Fit()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        var screen = EngineContext.Current.Screen;
        float s = Canvas.ScaleFor(screen.Width, screen.Height);
        var size = rt.sizeDelta;
        var offset = rt.anchoredPosition;
        float w = screen.Width / s - 2f * (margin + MathF.Abs(offset.X)), h = screen.Height / s - 2f * (margin + MathF.Abs(offset.Y));
        float k = size.X <= 0 || size.Y <= 0 ? 1f : MathF.Min(1f, MathF.Min(w / size.X, h / size.Y));
        k = MathF.Max(0.3f, k);
        var want = new Vector3(k, k, 1f);
        if (transform.localScale != want) transform.localScale = want;
    }
}
