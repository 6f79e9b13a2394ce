using System.Numerics;
using Skidline.Assets;
using Skidline.Assets.Audio;
using Skidline.Engine.Audio;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.UI;
using Skidline.Menus;

namespace Skidline.Tests.Menus;

/// <summary>Builds the settings pieces as a scene file would (fields set before the scene wakes) and presses them.</summary>
internal static class SettingsControllerKit
{
    public static readonly Color On = UiPalette.SwitchOn, Off = UiPalette.SwitchOff;

    /// <summary>Registers a scene and loads it now; the build runs before anything in it wakes.</summary>
    public static void Load(GameTestEngine e, string name, Action build)
    {
        e.Context.Scenes.Register(name, build);
        e.Context.Scenes.LoadSceneImmediately(name);
    }

    public static Canvas Canvas()
    {
        var go = new GameObject("Canvas");
        return go.AddComponent<Canvas>();
    }

    /// <summary>A switch: a 200-wide track with an 80-wide knob, 10 in from the ends (knob at ±50), pressed through a button.</summary>
    public static ToggleController Switch(Transform parent, string name, bool music, float speed, float y = 0f)
    {
        var track = new GameObject(name, parent);
        var rt = track.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(200f, 90f);
        rt.anchoredPosition = new Vector2(0f, y);
        var bg = track.AddComponent<Image>();
        bg.sprite = UiPalette.PillShape();
        var button = track.AddComponent<Button>();
        var knob = new GameObject(name + "Knob", track.transform);
        var krt = knob.AddComponent<RectTransform>();
        krt.sizeDelta = new Vector2(80f, 80f);
        knob.AddComponent<Image>().raycastTarget = false;
        var sw = track.AddComponent<ToggleController>();
        sw.IsMusicToggle = music;
        sw.onColorBg = On;
        sw.offColorBg = Off;
        sw.toggleBgImage = bg;
        sw.toggle = rt;
        sw.handle = knob;
        sw.handleOffset = 10f;
        sw.speed = speed;
        button.onClick.AddPersistentListener(sw, nameof(ToggleController.Switching));
        return sw;
    }

    /// <summary>The audio controller as the first scene holds it.</summary>
    public static SoundAndMusicController Audio() => GameAudio.CreateController().GetComponent<SoundAndMusicController>()!;

    /// <summary>Presses and releases the pointer over a rectangle (one frame down, one up).</summary>
    public static void Click(GameTestEngine e, RectTransform target)
    {
        var input = e.Host.ScriptedInput;
        input.MovePointer(target.GetScreenCenter());
        input.PressMouseButton(0);
        e.Step();
        input.ReleaseMouseButton(0);
        e.Step();
    }

    public static float KnobX(ToggleController sw) => sw.handle!.transform.localPosition.X;

    public static AudioSystem Sound => AudioSystem.current;
}
