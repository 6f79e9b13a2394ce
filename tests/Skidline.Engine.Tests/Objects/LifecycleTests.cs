/*
 * Checks the order and timing of component callbacks, the moment at which objects die, and what
 * the search methods see. Tests about order add Probe components, which write every callback into
 * a shared list, and compare that list with the expected sequence. The list is handed over through
 * Probe.Current, so it must be set before the probes are added. It is cleared between phases so
 * that each comparison covers one change.
 */
using Skidline.Engine.Objects;

namespace Skidline.Engine.Tests.Objects;

public class LifecycleTests
{
    private static (GameObject Parent, GameObject Child, Probe P, Probe C, List<string> Journal) Tree()
    {
        var journal = new List<string>();
        Probe.Current = journal;
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform);
        // Hidden before the probes are added, so Awake is held back until the labels are set;
        // otherwise it would be logged without a name.
        parent.SetActive(false);
        var p = parent.AddComponent<Probe>();
        p.Label = "P";
        var c = child.AddComponent<Probe>();
        c.Label = "C";
        // Each probe took its list when it was constructed, so clearing the static does not affect
        // them and keeps later probes out of this journal.
        Probe.Current = null;
        return (parent, child, p, c, journal);
    }

    [Fact]
    public void Enable_and_disable_follow_the_hierarchy_and_the_enabled_flag()
    {
        using var engine = new TestEngine();
        var (parent, child, p, c, journal) = Tree();
        Assert.Empty(journal); // added to a hidden object: no Awake yet
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);

        parent.SetActive(true);
        // The parent is both woken and enabled before the child is reached, not all Awakes first.
        Assert.Equal(new[] { "P.Awake", "P.OnEnable", "C.Awake", "C.OnEnable" }, journal);
        journal.Clear();

        c.enabled = false;
        // The component is already disabled, so hiding its object adds no second OnDisable.
        child.SetActive(false);
        parent.SetActive(false);
        Assert.Equal(new[] { "C.OnDisable", "P.OnDisable" }, journal);
        journal.Clear();

        parent.SetActive(true);
        // Awake is absent because it runs once in a component's life, while OnEnable runs at each
        // showing.
        Assert.Equal(new[] { "P.OnEnable" }, journal); // child still hidden itself
        Assert.False(c.isActiveAndEnabled);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_DestroyImmediate_does_not()
    {
        using var engine = new TestEngine();
        var (parent, child, p, c, journal) = Tree();
        parent.SetActive(true);
        // Gets Start out of the way, so the journal below holds one ordinary frame.
        engine.Step();
        journal.Clear();

        Object.Destroy(parent);
        // Destroy only marks the object: it stays alive and unequal to null, and still gets its
        // Update, LateUpdate and OnGUI in the coming frame.
        Assert.True(parent.IsAlive());
        Assert.False(parent == null);
        engine.Step();
        Assert.False(parent.IsAlive());
        Assert.True(parent == null);
        Assert.True(c == null);
        // Each phase visits parent and child before the next phase begins. FixedUpdate is filtered
        // out because how often it runs depends on the accumulated time, not on the frame.
        Assert.Equal(new[] { "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate", "P.OnGUI", "C.OnGUI",
                             "P.OnDisable", "C.OnDisable", "P.OnDestroy", "C.OnDestroy" },
                     journal.Where(j => !j.EndsWith("FixedUpdate")));

        var other = new GameObject("other");
        Object.DestroyImmediate(other);
        Assert.False(other.IsAlive());
        Assert.Null(GameObject.Find("other"));
    }

    [Fact]
    public void An_object_that_destroys_itself_in_Awake_runs_nothing_more()
    {
        using var engine = new TestEngine();
        var journal = new List<string>();
        Probe.Current = journal;
        var go = new GameObject("dup");
        go.SetActive(false);
        var first = go.AddComponent<Probe>();
        first.Label = "first";
        first.OnAwakeDo = self => Object.DestroyImmediate(self.gameObject);
        go.AddComponent<Probe>().Label = "second";
        Probe.Current = null;
        go.SetActive(true);
        engine.Step(2);
        // The first probe was not yet enabled, so it gets OnDestroy without OnDisable. The second
        // was not woken and so hears nothing at all.
        Assert.Equal(new[] { "first.Awake", "first.OnDestroy" }, journal);
        Assert.True(go == null);
    }

    [Fact]
    public void A_delayed_destroy_follows_game_time()
    {
        using var engine = new TestEngine(frameDelta: 0.1f);
        var go = new GameObject("later");
        Object.Destroy(go, 1f);
        engine.Host.RunFor(0.9f);
        Assert.True(go.IsAlive());
        // Brings the total to about 1.1 s, past the 1 s delay by a frame, so float rounding of the
        // 0.1 s steps does not matter.
        engine.Host.RunFor(0.2f);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void Finding_by_tag_and_type_sees_active_objects_only_unless_asked()
    {
        using var engine = new TestEngine();
        var a = new GameObject("a") { tag = "Player" };
        var b = new GameObject("b") { tag = "Player" };
        var hidden = new GameObject("hidden") { tag = "Player" };
        hidden.AddComponent<Probe>();
        hidden.SetActive(false);
        a.AddComponent<Probe>();
        Assert.Same(a, GameObject.FindWithTag("Player"));
        // Results come in creation order, without the hidden object that carries the same tag.
        Assert.Equal(new[] { a, b }, GameObject.FindGameObjectsWithTag("Player"));
        Assert.Single(Object.FindObjectsOfType<Probe>());
        Assert.Equal(2, Object.FindObjectsOfType<Probe>(includeInactive: true).Length);
        Assert.Null(GameObject.FindWithTag("Nobody"));
    }

    [Fact]
    public void Components_in_children_skip_hidden_ones_unless_asked()
    {
        using var engine = new TestEngine();
        var root = new GameObject("root");
        var shown = new GameObject("shown", root.transform);
        var hidden = new GameObject("hidden", root.transform);
        // Active in itself but hidden through its parent; the search goes by the state in the
        // hierarchy.
        var grand = new GameObject("grand", hidden.transform);
        shown.AddComponent<Probe>().Label = "shown";
        grand.AddComponent<Probe>().Label = "grand";
        hidden.SetActive(false);
        Assert.Equal(new[] { "shown" }, root.GetComponentsInChildren<Probe>().Select(p => p.Label));
        Assert.Equal(new[] { "shown", "grand" }, root.GetComponentsInChildren<Probe>(true).Select(p => p.Label));
        // The same rule applies when the search starts at a hidden object.
        Assert.Null(hidden.GetComponentInChildren<Probe>());
        Assert.Equal("grand", hidden.GetComponentInChildren<Probe>(true)!.Label);
    }

    [Fact]
    public void Instance_ids_differ_and_destroyed_objects_read_as_null()
    {
        using var engine = new TestEngine();
        var a = new GameObject("a");
        var b = new GameObject("b");
        Assert.NotEqual(a.GetInstanceID(), b.GetInstanceID());
        Object.DestroyImmediate(a);
        // Operators are chosen by static type, so the comparison is repeated through the base
        // class to show that a dead object equals null there too.
        Object? asObject = a;
        Assert.True(asObject == null);
        Assert.False(a);
        Assert.True(b);
    }
}
