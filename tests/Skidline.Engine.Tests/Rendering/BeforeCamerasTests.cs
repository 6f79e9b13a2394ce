/*
 * Checks the phase between the last LateUpdate and the first camera, using the order in which
 * callbacks write to one shared list. Watcher registers its callback in OnEnable and removes it in
 * OnDisable, so enabling, hiding and destroying its object decide whether it runs. LateMover and
 * Listener mark the phases on either side. Each test clears the list, steps one frame and compares
 * the whole sequence.
 */
using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;

namespace Skidline.Engine.Tests.Rendering;

public sealed class BeforeCamerasTests : RenderingTestBase
{
    /// <summary>
    /// Static so that the nested behaviours can reach it without a reference. It outlives a single
    /// test, so each one has to clear it before stepping.
    /// </summary>
    private static readonly List<string> Heard = new();

    /// <summary>Moves its object in LateUpdate, as a follow camera does.</summary>
    private sealed class LateMover : Behaviour
    {
        public override void LateUpdate()
        {
            transform.position += Vector3.UnitX;
            Heard.Add("late");
        }
    }

    /// <summary>Registers itself for the before-camera phase while enabled.</summary>
    private sealed class Watcher : Behaviour
    {
        public Transform? Followed;
        public Func<bool>? Fault;
        public Camera? Made;
        public bool MakeCamera;

        public override void OnEnable() => RenderingState.Current.AddBeforeCameras(this, Before);

        public override void OnDisable() => RenderingState.Current.RemoveBeforeCameras(this);

        private void Before()
        {
            // Thrown before anything is logged, so a failing watcher leaves no line in Heard.
            if (Fault?.Invoke() == true) throw new InvalidOperationException("boom");
            Heard.Add("before " + name + (Followed is null ? "" : " x=" + Followed.position.X));
            if (MakeCamera && Made is null)
            {
                var go = new GameObject("Made Camera");
                Made = go.AddComponent<Camera>();
                // The lower depth makes this camera render ahead of Main, so its "pre" line comes
                // first. The check on Made keeps it to one camera however many frames run.
                Made.depth = -5;
                go.AddComponent<Listener>();
            }
        }
    }

    private sealed class Listener : Behaviour
    {
        public override void OnPreRender() => Heard.Add("pre " + name);
    }

    [Fact]
    public void Runs_after_every_late_update_and_before_the_first_camera_even_one_it_makes()
    {
        Heard.Clear();
        var cam = MakeCamera("Main", Vector3.Zero, Vector3.UnitZ);
        cam.gameObject.AddComponent<Listener>();
        // The watcher is older than the mover, so it would run before the mover in LateUpdate.
        var watcher = new GameObject("Watcher").AddComponent<Watcher>();
        watcher.MakeCamera = true;
        var mover = new GameObject("Mover").AddComponent<LateMover>();
        watcher.Followed = mover.transform;

        Host.Step();

        // The mover starts at x = 0 and adds 1 in LateUpdate, so x=1 proves the watcher ran after
        // it. The camera made in the callback already renders in this same frame.
        Assert.Equal(new[] { "late", "before Watcher x=1", "pre Made Camera", "pre Main" }, Heard);
    }

    [Fact]
    public void Runs_without_any_camera_skips_disabled_owners_and_survives_a_fault()
    {
        Heard.Clear();
        bool fail = true;
        var a = new GameObject("A").AddComponent<Watcher>();
        // The lambda reads the variable at each call, so clearing fail later cures A without
        // registering it again.
        a.Fault = () => fail;
        var b = new GameObject("B").AddComponent<Watcher>();
        var c = new GameObject("C").AddComponent<Watcher>();

        Host.Step();
        Assert.Equal(new[] { "before B", "before C" }, Heard);
        // The failure is logged with its owner's name, and B and C, registered later, still get
        // their turn.
        Assert.Contains(Host.Context.Log.Lines, l => l.Message.Contains("Watcher.BeforeCameras on 'A' failed"));

        Heard.Clear();
        fail = false;
        b.enabled = false;
        c.gameObject.SetActive(false);
        Host.Step();
        // A is still registered after its failure, while B is out through its component and C
        // through its object.
        Assert.Equal(new[] { "before A" }, Heard);

        Heard.Clear();
        Object.DestroyImmediate(a.gameObject);
        c.gameObject.SetActive(true);
        Host.Step();
        // C came back by being enabled again, A left with its object, and B is still disabled.
        Assert.Equal(new[] { "before C" }, Heard);
    }
}
