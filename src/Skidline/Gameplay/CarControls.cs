using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;
using Skidline.VehicleKit;

namespace Skidline.Gameplay;

/// <summary>
/// How the player steers: 0 on-screen buttons, 1 on-screen wheel, 2 tilt. One button steps through them;
/// its icon shows the mode the next press picks. The mode is saved and restored at the next start.
/// </summary>
public class CarControls : Behaviour
{
    public static CarControls? Instance;

    private int currentControl;
    public Image? controlImage;
    // Control Icons
    public Sprite? steering;
    public Sprite? mobileTilt;
    public Sprite? simpleButtons;
    public KitSettings? KitSettings;

    /// <summary>The mode in use.</summary>
    public int CurrentControl => currentControl;

    public override void Awake() => Instance = this;

    public override void Start()
    {
        currentControl = Prefs.GetInt(GameConstants.SelectedControls, 0);
        Customize(currentControl);
    }

    public void Customize(int index)
    {
        switch (index)
        {
            case 0: SetSimpleButtonsControls(); break;
            case 1: SetSteeringControls(); break;
            case 2: SetAccelerometerControls(); break;
        }
    }

    public void ChangeControls()
    {
        currentControl++;
        if (currentControl > 2) currentControl = 0;
        Customize(currentControl);
    }

    public void SetSimpleButtonsControls() => Apply(0, tilt: false, wheel: false, steering);

    public void SetSteeringControls() => Apply(1, tilt: false, wheel: true, mobileTilt);

    public void SetAccelerometerControls() => Apply(2, tilt: true, wheel: false, simpleButtons);

    private void Apply(int mode, bool tilt, bool wheel, Sprite? icon)
    {
        if (KitSettings is not null)
        {
            KitSettings.useTiltSteering = tilt;
            KitSettings.useSteeringWheel = wheel;
        }
        Prefs.SetInt(GameConstants.SelectedControls, mode);
        if (controlImage is not null) controlImage.sprite = icon;
    }
}
