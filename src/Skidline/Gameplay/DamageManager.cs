using System.Globalization;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;

namespace Skidline.Gameplay;

/// <summary>The car's damage score, shown as a bar and a text; a hit that would pass 95 is ignored.</summary>
public class DamageManager : Behaviour
{
    public static DamageManager? Instance;

    /// <summary>The accumulated damage; it belongs to the class, so it outlives a scene until the next display starts.</summary>
    public static float damageScore;

    public Image? innerHealthImage;
    public Text? healthPercentage;
    private float totalHealthValue = 100f;

    public override void Awake() => Instance = this;

    public override void Start() => damageScore = 0f;

    public void IncreaseDamageScore(float score)
    {
        float n = damageScore + score;
        if (n > 95f) return;
        damageScore = n;
        if (innerHealthImage is not null) innerHealthImage.fillAmount = MathF.Min(1f, n / totalHealthValue);
        if (healthPercentage is not null) healthPercentage.text = "car damaged " + n.ToString(CultureInfo.InvariantCulture) + "%";
    }
}
