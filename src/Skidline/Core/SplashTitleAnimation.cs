using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;

namespace Skidline.Core;

/// <summary>
/// The splash's title card: the name fades and settles in, then a skid mark draws itself under it over
/// the rest of the splash. Purely for show; the switch to the menu is the splash controller's.
/// </summary>
public class SplashTitleAnimation : Behaviour
{
    /// <summary>The group faded in (the title and tagline).</summary>
    public CanvasGroup? title;

    /// <summary>The title's rectangle, scaled as it settles.</summary>
    public RectTransform? titleRect;

    /// <summary>The skid mark, a horizontally filled image.</summary>
    public Image? skid;

    /// <summary>Seconds the title takes to settle.</summary>
    public float settleTime = 0.6f;

    /// <summary>Seconds the skid mark takes to draw.</summary>
    public float drawTime = 1.6f;

    private float elapsed;

    public override void Start() => Apply();

    public override void Update()
    {
        elapsed += Time.deltaTime;
        Apply();
    }

    private void Apply()
    {
        float k = settleTime > 0f ? Math.Clamp(elapsed / settleTime, 0f, 1f) : 1f;
        float ease = 1f - (1f - k) * (1f - k) * (1f - k);
        if (title != null) title.alpha = ease;
        if (titleRect != null)
        {
            float s = 0.82f + 0.18f * ease;
            titleRect.transform.localScale = new System.Numerics.Vector3(s, s, 1f);
        }
        if (skid != null)
            skid.fillAmount = drawTime > 0f ? Math.Clamp((elapsed - settleTime * 0.5f) / drawTime, 0f, 1f) : 1f;
    }
}
