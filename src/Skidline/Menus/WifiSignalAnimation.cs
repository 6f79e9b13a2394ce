using System.Collections;
using Skidline.Engine.App;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;

namespace Skidline.Menus;

/// <summary>
/// Fills a signal icon a step each frame while its object is shown; when full it empties and rests a moment of
/// real time (so it keeps its pace behind a slowed game) before filling again.
/// </summary>
public class WifiSignalAnimation : Behaviour
{
    /// <summary>Fill added each frame.</summary>
    public float fillSpeed = 0.03f;
    /// <summary>Rest in real seconds after each full cycle.</summary>
    public float wait = 0.5f;
    public Image? wifiSprite;
    public bool isPlayAnimation;

    public override void OnEnable()
    {
        Debug.Log("Started");
        isPlayAnimation = true;
        if (wifiSprite != null) wifiSprite.fillAmount = 0f;
        StartCoroutine(signalAnimation());
    }

    public override void OnDisable() => isPlayAnimation = false;

    private IEnumerator signalAnimation()
    {
        while (isPlayAnimation)
        {
            yield return null;
            if (wifiSprite == null) continue;
            wifiSprite.fillAmount += fillSpeed;
            if (wifiSprite.fillAmount >= 1f) wifiSprite.fillAmount = 0f;
            if (wifiSprite.fillAmount == 0f) yield return new WaitForSecondsRealtime(wait);
        }
    }
}
