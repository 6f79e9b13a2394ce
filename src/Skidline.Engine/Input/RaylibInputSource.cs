using System.Numerics;
using Raylib_cs;

namespace Skidline.Engine.Input;

/// <summary>
/// The window's input: polls raylib's keyboard, mouse, wheel and first gamepad once per frame. It calls raylib
/// only inside <see cref="Fill"/>, so it can be made before the window opens; the window host owns it and
/// headless runs never touch it. Call after raylib has polled its events (after EndDrawing).
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>The raylib gamepad read last; a pad plugged in later (or on another slot) is found by itself.</summary>
    public int GamepadIndex { get; set; }

    // Keys raylib queued as pressed since the last frame. A tap that went down and up between two frames is
    // up again by the time the keys are read; it still counts as down for one frame, as a press the player made.
    private readonly List<int> tapped = new();

    /// <summary>Notes a key from raylib's queue of pressed keys (the window host drains the queue each frame).</summary>
    public void NoteTapped(int raylibKey)
    {
        if (tapped.Count < 32) tapped.Add(raylibKey);
    }

    public void Fill(InputSnapshot snapshot, double unscaledTime)
    {
        var keys = RaylibInputMap.Keys;
        for (int i = 1; i < keys.Length; i++)
            if (keys[i] != KeyboardKey.Null)
                snapshot.SetKey((KeyCode)i, Raylib.IsKeyDown(keys[i]) || tapped.Contains((int)keys[i]));
        tapped.Clear();
        var buttons = RaylibInputMap.MouseButtons;
        for (int b = 0; b < buttons.Length; b++)
            snapshot.SetMouseButton(b, Raylib.IsMouseButtonDown(buttons[b]));

        // The engine lays out in render pixels; the pointer comes in window coordinates, which differ on a
        // scaled (high-density) display.
        var scale = Vector2.One;
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        if (sw > 0 && sh > 0) scale = new Vector2(Raylib.GetRenderWidth() / (float)sw, Raylib.GetRenderHeight() / (float)sh);
        snapshot.PointerPosition = Raylib.GetMousePosition() * scale;
        snapshot.PointerDelta = Raylib.GetMouseDelta() * scale;
        float wheel = Raylib.GetMouseWheelMove();
        snapshot.WheelNotches = float.IsFinite(wheel) ? wheel : 0f;

        // The first connected pad of the first four slots, looked for every frame, so a pad plugged in
        // while the game runs works at once.
        int pad = GamepadIndex;
        if (!Raylib.IsGamepadAvailable(pad))
        {
            pad = -1;
            for (int i = 0; i < 4 && pad < 0; i++)
                if (Raylib.IsGamepadAvailable(i)) pad = i;
            if (pad < 0) return;
            GamepadIndex = pad;
        }
        snapshot.GamepadConnected = true;
        var padButtons = RaylibInputMap.PadButtons;
        for (int b = 0; b < padButtons.Length; b++)
            snapshot.SetGamepadButton((GamepadButton)b, Raylib.IsGamepadButtonDown(pad, padButtons[b]));
        var axes = RaylibInputMap.PadAxes;
        for (int a = 0; a < axes.Length; a++)
            snapshot.SetGamepadAxis((GamepadAxis)a, RaylibInputMap.ToEngineAxis((GamepadAxis)a, Raylib.GetGamepadAxisMovement(pad, axes[a])));
    }
}
