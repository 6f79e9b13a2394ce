/*
 * Runs whole frames through the headless host to check the order of cameras and the notifications
 * around each one. Small behaviours attached to the cameras' objects record, change or read state
 * in OnPreRender and OnPostRender, and the tests then compare what was recorded after Host.Step.
 * No picture is drawn, because the render system here is the null renderer.
 */
using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;

namespace Skidline.Engine.Tests.Rendering;

public sealed class RenderPassTests : RenderingTestBase
{
    /// <summary>Writes what it hears, and what <see cref="Camera.current"/> was at that moment.</summary>
    private sealed class Listener : Behaviour
    {
        /// <summary>
        /// Static, so that listeners on different cameras write into one list and their relative
        /// order shows. It outlives a test, so each test that reads it clears it first.
        /// </summary>
        public static readonly List<string> Heard = new();
        public override void OnPreRender() => Heard.Add("pre " + name + " current=" + Camera.current?.name);
        public override void OnPostRender() => Heard.Add("post " + name + " current=" + Camera.current?.name);
    }

    /// <summary>
    /// Switches the engine-wide winding flag on before its camera renders and off again after, so
    /// the flag must not leak into the next camera.
    /// </summary>
    private sealed class Flipper : Behaviour
    {
        public override void OnPreRender() => GL.invertCulling = true;
        public override void OnPostRender() => GL.invertCulling = false;
    }

    [Fact]
    public void Cameras_render_by_depth_each_between_its_own_notifications_headless()
    {
        Listener.Heard.Clear();
        var a = MakeCamera("A", Vector3.Zero, Vector3.Zero);
        a.depth = 2;
        var b = MakeCamera("B", Vector3.Zero, Vector3.Zero);
        b.depth = -1;
        var c = MakeCamera("C", Vector3.Zero, Vector3.Zero);
        var d = MakeCamera("D", Vector3.Zero, Vector3.Zero);   // same depth as C: enable order
        // Listeners are added in the order A, B, C, D, while the frame must run B, C, D, A, so the
        // depths decide and not the order of adding.
        foreach (var cam in new[] { a, b, c, d }) cam.gameObject.AddComponent<Listener>();

        Host.Step();

        Assert.Equal(new[]
        {
            "pre B current=B", "post B current=B",
            "pre C current=C", "post C current=C",
            "pre D current=D", "post D current=D",
            "pre A current=A", "post A current=A",
        }, Listener.Heard);
        // The current camera is set only while one renders and is cleared again once the frame is
        // over.
        Assert.Null(Camera.current);
        var renderer = Host.Context.GetSystem<RenderSystem>()!;
        Assert.IsType<NullRenderer>(renderer);
        Assert.Equal(new[] { b, c, d, a }, renderer.LastFrameCameras);
    }

    [Fact]
    public void Disabled_cameras_and_disabled_listeners_are_skipped()
    {
        Listener.Heard.Clear();
        var a = MakeCamera("A", Vector3.Zero, Vector3.Zero);
        var b = MakeCamera("B", Vector3.Zero, Vector3.Zero);
        a.gameObject.AddComponent<Listener>().enabled = false;
        b.gameObject.AddComponent<Listener>();
        a.enabled = false;
        Host.Step();
        Assert.Equal(new[] { "pre B current=B", "post B current=B" }, Listener.Heard);
    }

    [Fact]
    public void Reversed_winding_is_on_only_while_the_flipping_camera_renders()
    {
        var mirror = MakeCamera("Mirror", Vector3.Zero, Vector3.Zero);
        // The lower depth makes the mirror render first, so its flag has been both set and reset
        // by the time the spy on Main reads it.
        mirror.depth = -1;
        mirror.gameObject.AddComponent<Flipper>();
        var seen = new List<bool>();
        var main = MakeCamera("Main", Vector3.Zero, Vector3.Zero);
        // The spy is given the test's own list, which lets the test read it after the step. One
        // step gives one entry.
        main.gameObject.AddComponent<Spy>().Seen = seen;
        Host.Step();
        Assert.Equal(new[] { false }, seen);
        Assert.False(GL.invertCulling);
    }

    private sealed class Spy : Behaviour
    {
        public List<bool> Seen = new();
        public override void OnPreRender() => Seen.Add(GL.invertCulling);
    }

    [Fact]
    public void A_fault_in_one_listener_is_logged_and_the_other_cameras_still_render()
    {
        var bad = MakeCamera("Bad", Vector3.Zero, Vector3.Zero);
        bad.gameObject.AddComponent<Thrower>();
        Listener.Heard.Clear();
        var good = MakeCamera("Good", Vector3.Zero, Vector3.Zero);
        good.depth = 1;
        good.gameObject.AddComponent<Listener>();
        Host.Step();
        // Step returns normally: the exception is caught and logged with the behaviour's type, the
        // method and the object's name.
        Assert.Contains(Host.Context.Log.Lines, l => l.Message.Contains("Thrower.OnPreRender on 'Bad' failed"));
        // Good's pre and post lines make two; Thrower writes nothing to this list.
        Assert.Equal(2, Listener.Heard.Count);
    }

    private sealed class Thrower : Behaviour
    {
        public override void OnPreRender() => throw new InvalidOperationException("boom");
    }
}
