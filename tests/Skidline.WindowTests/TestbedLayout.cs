using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Hosts;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.UI;
using Skidline.Scenes;

namespace Skidline.WindowTests;

/// <summary>Where the testbed's objects land on screen, worked out by building the same scene headless.</summary>
public sealed class TestbedLayout
{
    public TestbedLayout(int width, int height)
    {
        var dir = Path.Combine(Path.GetTempPath(), "skidline-layout-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(new EngineOptions { Identity = Skidline.Core.GameIdentity.Product, DataDir = dir, LogToConsole = false, ScreenWidth = width, ScreenHeight = height });
        GameScenes.Register(host.Context.Scenes);
        host.Context.Scenes.LoadSceneImmediately(GameScenes.Testbed);
        var cam = Camera.main!;
        Vector3 Point(string name, Vector3 offset = default)
        {
            var t = GameObject.Find(name)!.transform;
            return cam.WorldToScreenPoint(t.position + Vector3.Transform(offset, t.rotation));
        }
        RedBoxLitFace = Point(TestbedScene.RedBox, new Vector3(0.98f, 0, 0));
        RedBoxShadedFace = Point(TestbedScene.RedBox, new Vector3(0, 0, -0.98f));
        GlassOverYellowBox = Point(TestbedScene.GlassPane);
        MonitorCentre = Point(TestbedScene.Monitor);
        // Ground the red box hides from the sun: part way from its outer bottom corner to where the top
        // corner above it falls, beside the box as the camera sees it; and open ground further out.
        var sun = GameObject.Find("Sun")!.transform.forward;
        var box = GameObject.Find(TestbedScene.RedBox)!.transform;
        var baseCorner = box.TransformPoint(new Vector3(-1f, -1f, -1f));
        var topCorner = box.TransformPoint(new Vector3(-1f, 1f, -1f));
        var tip = topCorner + sun * (topCorner.Y / -sun.Y);
        var onGround = Vector3.Lerp(baseCorner, tip, 0.6f);
        ShadowOnGround = cam.WorldToScreenPoint(onGround);
        OpenGround = cam.WorldToScreenPoint(onGround + new Vector3(-3.5f, 0f, 0f));
        Rect Box(string name)
        {
            var r = GameObject.Find(name)!.GetComponent<RectTransform>()!.GetScreenRect();
            return new Rect(r.x, r.y, r.width, r.height);
        }
        Panel = Box(TestbedScene.Panel);
        Title = Box(TestbedScene.Title);
        Bar = Box(TestbedScene.BarBack);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>A window rectangle, origin top left, y down.</summary>
    public readonly record struct Rect(float X, float Y, float Width, float Height)
    {
        public Vector2 At(float u, float v) => new(X + Width * u, Y + Height * v);
    }

    public Rect Panel { get; }
    public Rect Title { get; }
    public Rect Bar { get; }

    /// <summary>The red box's face turned towards the sun.</summary>
    public Vector3 RedBoxLitFace { get; }

    /// <summary>The red box's face turned mostly away from it.</summary>
    public Vector3 RedBoxShadedFace { get; }

    /// <summary>Ground in the red box's shadow, and lit ground beside it.</summary>
    public Vector3 ShadowOnGround { get; }
    public Vector3 OpenGround { get; }

    /// <summary>The middle of the monitor, which shows the second camera's view of the red box.</summary>
    public Vector3 MonitorCentre { get; }

    /// <summary>The middle of the glass pane, where the yellow box lies behind it.</summary>
    public Vector3 GlassOverYellowBox { get; }
}
