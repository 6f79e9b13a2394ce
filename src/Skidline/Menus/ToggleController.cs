using System.Numerics;
using Skidline.Core;
using Skidline.Engine.App;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;

namespace Skidline.Menus;

/// <summary>
/// An animated on/off switch for "Music" or "Sound". A press starts the knob sliding; every frame of the slide
/// writes the key again (and, for music, asks for the music to stop or start again), and the switch's logical
/// state flips only when the slide ends. The slide's progress <see cref="t"/> belongs to the class: every
/// switch shares it, also across scenes.
/// </summary>
public class ToggleController : Behaviour
{
    /// <summary>True: the switch controls "Music"; false: "Sound".</summary>
    public bool IsMusicToggle;
    public bool isOn;
    public Color onColorBg;
    public Color offColorBg;
    public Image? toggleBgImage;
    /// <summary>The track; its width sets how far the knob travels.</summary>
    public RectTransform? toggle;
    public GameObject? handle;
    public RectTransform? handleTransform;
    public float handleSize;
    public float onPosX;
    public float offPosX;
    /// <summary>How far the knob stays in from the track's ends.</summary>
    public float handleOffset;
    /// <summary>Slide rate per second (the slide takes about 1 / (2 × speed) seconds).</summary>
    public float speed;

    /// <summary>Slide progress, shared by every switch.</summary>
    public static float t;

    public bool switching;

    public override void Awake()
    {
        handleTransform = handle != null ? handle.GetComponent<RectTransform>() : null;
        handleSize = handleTransform != null ? handleTransform.rect.width : 0f;
        float trackWidth = toggle != null ? toggle.rect.width : 0f;
        onPosX = trackWidth / 2f - handleSize / 2f - handleOffset;
        offPosX = -onPosX;
    }

    public override void Start()
    {
        string key = IsMusicToggle ? GameConstants.Music : GameConstants.Sound;
        if (Prefs.GetInt(key, 1) == 1)
        {
            isOn = true;
            SetBackground(onColorBg);
            SetKnob(new Vector3(onPosX, 0f, 0f));
        }
        else
        {
            isOn = false;
            SetBackground(offColorBg);
            SetKnob(new Vector3(offPosX, 0f, 0f));
        }
    }

    public override void Update()
    {
        if (switching) Toggle(isOn);
    }

    /// <summary>Starts the slide; a press while sliding changes nothing.</summary>
    public void Switching() => switching = true;

    /// <summary>One frame of the slide away from <paramref name="toggleStatus"/>.</summary>
    public void Toggle(bool toggleStatus)
    {
        var audio = SoundAndMusicController.Instance;
        if (IsMusicToggle)
        {
            if (toggleStatus)
            {
                Prefs.SetInt(GameConstants.Music, 0);
                if (audio != null) audio.MuteMusic();
            }
            else
            {
                Prefs.SetInt(GameConstants.Music, 1);
                if (audio != null) audio.PlayMusic();
            }
        }
        else
            Prefs.SetInt(GameConstants.Sound, toggleStatus ? 0 : 1);

        if (toggleStatus)
        {
            SetBackground(SmoothColor(onColorBg, offColorBg));
            SetKnob(SmoothMove(handle, onPosX, offPosX));
        }
        else
        {
            SetBackground(SmoothColor(offColorBg, onColorBg));
            SetKnob(SmoothMove(handle, offPosX, onPosX));
        }
    }

    public void DoYourStaff() => Debug.Log(isOn ? "True" : "False");

    private Color SmoothColor(Color startCol, Color endCol)
    {
        t += speed * Time.deltaTime;
        float k = Math.Clamp(t, 0f, 1f);
        return new Color(
            startCol.r + (endCol.r - startCol.r) * k,
            startCol.g + (endCol.g - startCol.g) * k,
            startCol.b + (endCol.b - startCol.b) * k,
            startCol.a + (endCol.a - startCol.a) * k);
    }

    private Vector3 SmoothMove(GameObject? toggleHandle, float startPosX, float endPosX)
    {
        t += speed * Time.deltaTime;
        float x = startPosX + (endPosX - startPosX) * Math.Clamp(t, 0f, 1f);
        StopSwitching();
        return new Vector3(x, 0f, 0f);
    }

    private void StopSwitching()
    {
        if (t > 1f)
        {
            switching = false;
            t = 0f;
            isOn = !isOn;
            DoYourStaff();
        }
    }

    private void SetBackground(Color c)
    {
        if (toggleBgImage != null) toggleBgImage.color = c;
    }

    private void SetKnob(Vector3 localPosition)
    {
        if (handleTransform != null) handleTransform.transform.localPosition = localPosition;
    }
}
