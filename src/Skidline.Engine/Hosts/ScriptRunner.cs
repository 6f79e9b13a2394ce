using System.Globalization;
using System.Numerics;
using Skidline.Engine.Input;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;

namespace Skidline.Engine.Hosts;

/// <summary>
/// Plays a script into the engine's input. An action at time t happens in the first frame that starts at or after
/// t (times are unscaled seconds since the first frame). Presses go through the real pointer path: a click moves
/// the pointer to the centre of the named widget, presses in that frame and releases in the next, so whatever
/// covers the widget gets the click — and then the run stops with a message naming the line and what is there.
/// </summary>
public sealed class ScriptRunner : IEngineSystem
{
    private readonly EngineContext context;
    private readonly List<ScriptAction> pending;
    private readonly ScriptedInput input;
    private bool releasePointer;
    private readonly List<string> releaseKeys = new();
    private readonly List<(string Key, double Until)> holds = new();
    private (ScriptAction Action, double Start)? drag;
    private readonly List<(GamepadAxis X, GamepadAxis? Y, double Until)> axisReleases = new();

    private bool started;

    /// <summary>A script for an engine; <see cref="Start"/> it once its handlers are set.</summary>
    public ScriptRunner(EngineContext context, ScriptedInput input, IEnumerable<ScriptAction> actions)
    {
        this.context = context;
        pending = actions.ToList();
        this.input = input;
    }

    /// <summary>True for a key name scripts may use (a <see cref="KeyCode"/> name, any case).</summary>
    public static bool IsKeyName(string name) => KeyCodes.TryParse(name, out _);

    /// <summary>Plugs the script into the frame; actions due now apply to the next frame.</summary>
    public ScriptRunner Start()
    {
        if (started) return this;
        started = true;
        context.AddSystem(this);
        Prepare(context.Clock.unscaledTime);
        return this;
    }

    /// <summary>Loads a script file (not started); a malformed line throws <see cref="ScriptParseException"/> naming it.</summary>
    public static ScriptRunner Load(EngineContext context, string path, ScriptedInput input) =>
        new(context, input, ScriptParser.ParseFile(path, IsKeyName));

    /// <summary>
    /// The window pixel (origin top left) a click on an object that is not an interface widget aims at, or null
    /// when it cannot be seen. By default: the centre of its renderer's bounds (else its position) through the
    /// main camera; a host with physics can put a collider-based answer here.
    /// </summary>
    public Func<GameObject, Vector2?>? WorldPointOf { get; set; }

    private Vector2? DefaultWorldPoint(GameObject target)
    {
        var cam = Rendering.Camera.main;
        if (cam is null) return null;
        var renderer = target.GetComponentInChildren<Rendering.Renderer>();
        var world = renderer is not null ? renderer.bounds.center : target.transform.position;
        var p = cam.WorldToScreenPoint(world);
        var s = context.Screen;
        if (p.Z <= 0 || p.X < 0 || p.Y < 0 || p.X > s.Width || p.Y > s.Height) return null;
        return new Vector2(p.X, s.Height - p.Y);
    }

    /// <summary>True once every action has been played.</summary>
    public bool Finished => pending.Count == 0 && drag is null && holds.Count == 0 && axisReleases.Count == 0 && !releasePointer && !input.IsBusy;

    /// <summary>True when the script stopped the run (a click that could not land) or asked to quit.</summary>
    public bool Stopped { get; private set; }

    /// <summary>Why the run stopped, or null (also null after a <c>quit</c>).</summary>
    public string? FailureMessage { get; private set; }

    /// <summary>True after a <c>quit</c> line.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised once when the run should end: a failure message, or null for <c>quit</c>.</summary>
    public event Action<string?>? StopRequested;

    public void EndFrame() => Prepare(context.Clock.unscaledTime);

    /// <summary>Applies what is due for the frame that starts at <paramref name="now"/>.</summary>
    private void Prepare(double now)
    {
        if (Stopped) return;
        // A press waits a frame while the pointer is being released or dragged.
        bool pointerBusy = false;
        if (releasePointer)
        {
            input.ReleaseMouseButton(0);
            releasePointer = false;
            pointerBusy = true;
        }
        foreach (var k in releaseKeys) input.Release(Key(k));
        releaseKeys.Clear();
        for (int i = holds.Count - 1; i >= 0; i--)
            if (now >= holds[i].Until - 1e-9)
            {
                input.Release(Key(holds[i].Key));
                holds.RemoveAt(i);
            }
        for (int i = axisReleases.Count - 1; i >= 0; i--)
            if (now >= axisReleases[i].Until - 1e-9)
            {
                input.SetGamepadAxis(axisReleases[i].X, 0f);
                if (axisReleases[i].Y is { } y) input.SetGamepadAxis(y, 0f);
                axisReleases.RemoveAt(i);
            }
        if (drag is { } d)
        {
            double k = d.Action.Seconds <= 0 ? 1 : (now - d.Start) / d.Action.Seconds;
            input.MovePointer(ToWindow(Vector2.Lerp(d.Action.From, d.Action.To, (float)System.Math.Clamp(k, 0, 1))));
            // The end point arrives with the button still down; the release comes a frame later.
            if (k >= 1 - 1e-9)
            {
                releasePointer = true;
                drag = null;
            }
            pointerBusy = true;
        }
        while (pending.Count > 0 && pending[0].Time <= now + 1e-9)
        {
            var a = pending[0];
            bool usesButton = a.Kind is ScriptActionKind.Click or ScriptActionKind.Tap or ScriptActionKind.Drag;
            if (usesButton && (pointerBusy || releasePointer)) break;
            pending.RemoveAt(0);
            Apply(a, now);
            if (Stopped) return;
            if (usesButton) pointerBusy = true;
        }
    }

    private void Apply(ScriptAction a, double now)
    {
        switch (a.Kind)
        {
            case ScriptActionKind.Click:
                Click(a);
                break;
            case ScriptActionKind.Tap:
                input.MovePointer(ToWindow(a.From));
                input.PressMouseButton(0);
                releasePointer = true;
                break;
            case ScriptActionKind.Pointer:
                input.MovePointer(ToWindow(a.From));
                break;
            case ScriptActionKind.Drag:
                input.MovePointer(ToWindow(a.From));
                input.PressMouseButton(0);
                drag = (a, now);
                break;
            case ScriptActionKind.Key:
                input.Press(Key(a.Key!));
                releaseKeys.Add(a.Key!);
                break;
            case ScriptActionKind.Hold:
                input.Press(Key(a.Key!));
                holds.Add((a.Key!, now + a.Seconds));
                break;
            case ScriptActionKind.Wheel:
                input.Wheel(a.Notches);
                break;
            case ScriptActionKind.Pad:
                input.TapGamepadButton(a.Button);
                break;
            case ScriptActionKind.PadHold:
                input.HoldGamepadButton(a.Button, a.Seconds);
                break;
            case ScriptActionKind.Stick:
            {
                var (x, y) = a.RightSide ? (GamepadAxis.RightX, GamepadAxis.RightY) : (GamepadAxis.LeftX, GamepadAxis.LeftY);
                axisReleases.RemoveAll(r => r.X == x);
                input.SetGamepadAxis(x, a.From.X);
                input.SetGamepadAxis(y, a.From.Y);
                if (a.Seconds > 0) axisReleases.Add((x, y, now + a.Seconds));
                break;
            }
            case ScriptActionKind.Trigger:
            {
                var axis = a.RightSide ? GamepadAxis.RightTrigger : GamepadAxis.LeftTrigger;
                axisReleases.RemoveAll(r => r.X == axis);
                input.SetGamepadAxis(axis, a.Value);
                if (a.Seconds > 0) axisReleases.Add((axis, null, now + a.Seconds));
                break;
            }
            case ScriptActionKind.Screenshot:
                if (context.GetSystem<IHostControl>() is not { HasWindow: true } host || !host.RequestScreenshot(a.Path!))
                    context.Log.Warning("Script line " + a.Line + ": screenshot refused: a headless run draws nothing (" + a.Path + ").");
                break;
            case ScriptActionKind.Quit:
                QuitRequested = true;
                Stop(null);
                break;
        }
    }

    private void Click(ScriptAction a)
    {
        var name = a.ObjectName!;
        var target = Topmost(name);
        if (target is null)
        {
            Fail(a, "no active object is named '" + name + "'");
            return;
        }
        var es = EventSystem.For(context);
        Vector2 point;
        var rt = target.GetComponent<RectTransform>();
        if (rt is not null)
        {
            point = rt.GetScreenCenter();
            var hit = es.Raycast(point)?.gameObject;
            var receiver = EventSystem.GetEventHandler<IPointerClickHandler>(hit) ?? EventSystem.GetEventHandler<IPointerDownHandler>(hit);
            bool lands = hit is not null && (hit.transform.IsChildOf(target.transform) || ReferenceEquals(receiver, target));
            if (!lands)
            {
                Fail(a, hit is null
                    ? "'" + name + "' catches no pointer at " + Describe(point)
                    : "the click at " + Describe(point) + " would reach '" + (receiver ?? hit).name + "' instead of '" + name + "'");
                return;
            }
        }
        else
        {
            var world = WorldPointOf is not null ? WorldPointOf(target) : DefaultWorldPoint(target);
            if (world is null)
            {
                Fail(a, "'" + name + "' is not an interface widget and no camera shows it");
                return;
            }
            point = world.Value;
            var cover = es.Raycast(point);
            if (cover is not null)
            {
                Fail(a, "the click at " + Describe(point) + " would reach '" + cover.gameObject.name + "' instead of '" + name + "'");
                return;
            }
        }
        input.MovePointer(point);
        input.PressMouseButton(0);
        releasePointer = true;
    }

    /// <summary>The active object of that name drawn on top (interface widgets by drawing order), or null.</summary>
    private GameObject? Topmost(string name)
    {
        var candidates = context.Objects.EnumerateLoadedObjects(includeInactive: false).Where(g => g.name == name).ToList();
        if (candidates.Count <= 1) return candidates.FirstOrDefault();
        var order = EventSystem.For(context).DrawList();
        int Rank(GameObject g)
        {
            for (int i = order.Count - 1; i >= 0; i--)
                if (order[i].transform.IsChildOf(g.transform)) return i;
            return -1;
        }
        return candidates.OrderByDescending(Rank).First();
    }

    private string Describe(Vector2 windowPixel)
    {
        var r = windowPixel / Scale;
        return "(" + r.X.ToString("0.#", CultureInfo.InvariantCulture) + ", " + r.Y.ToString("0.#", CultureInfo.InvariantCulture) + ")";
    }

    /// <summary>Canvas units per window pixel: script points are in the canvas's reference space (origin top left).</summary>
    private float Scale => Canvas.ScaleFor(context.Screen.Width, context.Screen.Height);

    private Vector2 ToWindow(Vector2 reference) => reference * Scale;

    private void Fail(ScriptAction a, string why)
    {
        var message = "Script line " + a.Line + " (\"" + a.Text + "\"): " + why + ".";
        context.Log.Error(message);
        FailureMessage = message;
        Stop(message);
    }

    /// <summary>Ends the run: the handlers hear why, then the host (when there is one) quits after this frame.</summary>
    private void Stop(string? message)
    {
        if (Stopped) return;
        Stopped = true;
        if (releasePointer || drag is not null) input.ReleaseMouseButton(0);
        StopRequested?.Invoke(message);
        context.GetSystem<IHostControl>()?.Quit();
    }

    private static KeyCode Key(string name) => KeyCodes.TryParse(name, out var k) ? k : KeyCode.None;
}
