using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;

namespace Skidline.Engine.Tests.UI;

/// <summary>Builds interface objects and drives the pointer through the event system's scripted input.</summary>
internal static class UiKit
{
    public static Canvas Canvas(string name = "Canvas", int order = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = order;
        return c;
    }

    /// <summary>A rectangle centred at a point of the 1920×1080 reference (y down, as scripts give points).</summary>
    public static RectTransform Rect(string name, Transform parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, -y);
        return rt;
    }

    public static Image Panel(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = Rect(name, parent, x, y, w, h);
        return rt.gameObject.AddComponent<Image>();
    }

    public static Button Button(string name, Transform parent, float x, float y, float w = 200, float h = 80)
    {
        var img = Panel(name, parent, x, y, w, h);
        return img.gameObject.AddComponent<Button>();
    }


    /// <summary>A point of the canvas's reference space (origin top left, y down) in window pixels.</summary>
    public static Vector2 Px(float x, float y)
    {
        var s = EngineContext.Current.Screen;
        return new Vector2(x, y) * Skidline.Engine.UI.Canvas.ScaleFor(s.Width, s.Height);
    }

    public static void Click(TestEngine e, float x, float y)
    {
        Press(e, x, y);
        Release(e);
    }

    public static void Press(TestEngine e, float x, float y)
    {
        e.Host.ScriptedInput.MovePointer(Px(x, y));
        e.Host.ScriptedInput.PressMouseButton(0);
        e.Step();
    }

    public static void MoveTo(TestEngine e, float x, float y)
    {
        e.Host.ScriptedInput.MovePointer(Px(x, y));
        e.Step();
    }

    public static void Release(TestEngine e)
    {
        e.Host.ScriptedInput.ReleaseMouseButton(0);
        e.Step();
    }

    /// <summary>A key down in the next frame and up in the one after.</summary>
    public static void Tap(TestEngine e, Skidline.Engine.Input.KeyCode key, bool shift = false)
    {
        var input = e.Host.ScriptedInput;
        if (shift) input.Press(Skidline.Engine.Input.KeyCode.LeftShift);
        input.Tap(key);
        e.Step();
        if (shift) input.Release(Skidline.Engine.Input.KeyCode.LeftShift);
        e.Step();
    }
}

/// <summary>A component whose operations count their calls, for bindings to target.</summary>
public sealed class CallCounter : Behaviour
{
    public int Calls;
    public List<int> Ints = new();
    public List<bool> Bools = new();

    public void Hit() => Calls++;
    public void HitWith(int n) => Ints.Add(n);
    public void Flag(bool b) => Bools.Add(b);
}
