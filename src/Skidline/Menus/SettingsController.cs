using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;

namespace Skidline.Menus;

/// <summary>
/// The settings dialog: keeps the graphics-quality level under "QualityLevel" and applies it, once when the
/// dialog first starts in a scene and again whenever a quality toggle is pressed.
/// </summary>
public class SettingsController : Behaviour
{
    /// <summary>The last settings dialog created.</summary>
    public static SettingsController? Instance;

    /// <summary>The quality choices, in this order: level 0, level 2, level 4.</summary>
    public Toggle?[] qualityToggles = new Toggle?[3];

    /// <summary>The level in force: read from the store when the dialog started, then each choice made since.</summary>
    public int quality;

    public override void Awake() => Instance = this;

    public override void Start()
    {
        quality = Prefs.GetInt(GameConstants.QualityLevel, 0);
        Prefs.SetInt(GameConstants.QualityLevel, quality);
        QualitySettings.SetQualityLevel(quality);
    }

    /// <summary>
    /// Shows the level in force on the toggles each time the dialog opens (a choice made since the dialog
    /// started included); any level but 0, 2 or 4 leaves them as they are.
    /// </summary>
    public void SetDefaultSettings()
    {
        quality = QualitySettings.GetQualityLevel();
        switch (quality)
        {
            case 0:
                SetToggle(1, false);
                SetToggle(2, false);
                SetToggle(0, true);
                break;
            case 2:
                SetToggle(0, false);
                SetToggle(2, false);
                SetToggle(1, true);
                break;
            case 4:
                SetToggle(1, false);
                SetToggle(0, false);
                SetToggle(2, true);
                break;
        }
    }

    public void GraphicsQualityButtonPressed(int quality)
    {
        this.quality = quality;
        Prefs.SetInt(GameConstants.QualityLevel, quality);
        QualitySettings.SetQualityLevel(quality);
    }

    public void ButtonClick() => Click();

    public void ShowSettingsDialog()
    {
        Click();
        gameObject.SetActive(true);
    }

    public void HideSettingsDialog()
    {
        Click();
        gameObject.SetActive(false);
    }

    private void SetToggle(int index, bool on)
    {
        if (qualityToggles is null || index >= qualityToggles.Length) return;
        var t = qualityToggles[index];
        if (t != null) t.isOn = on;
    }

    private static void Click()
    {
        if (SoundAndMusicController.Instance != null) SoundAndMusicController.Instance.PlayButtonPressedSound();
    }
}
