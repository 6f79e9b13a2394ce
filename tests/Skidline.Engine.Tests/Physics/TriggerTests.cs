/*
 * Checks which trigger entries and exits are reported, and to whom, when bodies and triggers meet.
 * Most tests fly a gravity-free body along +Z through a static trigger and read the Recorder logs
 * afterwards; the last one moves the trigger onto a resting body instead. Entries count per
 * collider rather than per body, which is why the moving bodies are built from two child
 * colliders.
 */
using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;

namespace Skidline.Engine.Tests.Physics;

using Physics = Skidline.Engine.Physics.Physics;

public sealed class TriggerTests : PhysicsTestBase
{
    /// <summary>A body with two box colliders (front and back, both children) flying along +Z, no gravity.</summary>
    private static GameObject Mover(Vector3 start, float speed, int layer = 0)
    {
        var root = new GameObject("Car");
        root.transform.position = start;
        root.layer = layer;
        foreach (var (name, z) in new[] { ("Front", 1f), ("Back", -1f) })
        {
            var part = new GameObject(name, root.transform);
            // Each child gets the layer too, because the colliders sit on the children and not on
            // the root.
            part.layer = layer;
            part.transform.localPosition = new Vector3(0, 0, z);
            // Front covers z 0.25 to 1.75 and Back -1.75 to -0.25, so the two never overlap and
            // reach a gate at different times.
            part.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1.5f);
        }
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = new Vector3(0, 0, speed);
        return root;
    }

    [Fact]
    public void A_moving_body_enters_a_static_trigger_once_per_collider_and_leaves_once()
    {
        var gate = Trigger("Gate", new Vector3(0, 0, 10), new Vector3(4, 4, 1));
        var rec = gate.AddComponent<Recorder>();
        var car = Mover(new Vector3(0, 0, 0), 20f);
        var carRec = car.AddComponent<Recorder>();
        Steps(100); // 40 m: through the gate and well past it

        // Sorting puts entries before exits (false sorts before true) and then goes by name, so
        // the check covers which events came and how often, not their order.
        Assert.Equal(new[] { "enter Back", "enter Front", "exit Back", "exit Front" }, rec.Log.OrderBy(s => s.StartsWith("exit")).ThenBy(s => s).ToArray());
        // The body's own object hears about the trigger too, once per collider.
        Assert.Equal(2, carRec.Log.Count(s => s == "enter Gate"));
        Assert.Equal(2, carRec.Log.Count(s => s == "exit Gate"));
    }

    [Fact]
    public void A_collider_on_a_layer_that_ignores_the_trigger_is_not_reported()
    {
        // The gate keeps the default layer 0 and the mover is on 8; the pair is switched off
        // before either exists.
        Physics.IgnoreLayerCollision(0, 8, true);
        var gate = Trigger("Gate", new Vector3(0, 0, 10), new Vector3(4, 4, 1));
        var rec = gate.AddComponent<Recorder>();
        Mover(new Vector3(0, 0, 0), 20f, layer: 8);
        Steps(100);
        Assert.Empty(rec.Log);
    }

    [Fact]
    public void A_trigger_hidden_by_one_entry_does_not_hear_a_second_entry_of_the_same_step()
    {
        // Two separate colliders reach the checkpoint in the same step; the first entry hides it.
        var gate = Trigger("Checkpoint", new Vector3(0, 0, 5), new Vector3(10, 4, 1));
        var rec = gate.AddComponent<Recorder>();
        // The recorder logs before it calls this, so the first entry is kept and the second finds
        // the gate already hidden.
        rec.OnEnter = _ => gate.SetActive(false);
        var root = new GameObject("Car");
        foreach (var x in new[] { -2f, 2f })
        {
            var part = new GameObject("Part" + x, root.transform);
            part.transform.localPosition = new Vector3(x, 0, 0);
            part.AddComponent<BoxCollider>();
        }
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = new Vector3(0, 0, 10);
        Steps(60);
        // One line in total also means that no exit was logged after the gate was hidden.
        Assert.Single(rec.Log);
    }

    [Fact]
    public void A_trigger_that_moves_onto_a_resting_body_reports_it()
    {
        Ground();
        var box = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 5f);
        var rec = box.AddComponent<Recorder>();
        Steps(200); // asleep by now
        var zone = Trigger("Zone", new Vector3(0, 0.5f, 30), new Vector3(3, 3, 3));
        // A kinematic body keeps the zone from falling while making it a moving trigger rather
        // than a static one.
        zone.AddComponent<Rigidbody>().isKinematic = true;
        zone.transform.position = new Vector3(0, 0.5f, 0);
        Steps(5);
        Assert.Contains("enter Zone", rec.Log);
        // The crate stays inside the 3 m zone, so further steps must not report a false exit while
        // it rests.
        Steps(100);
        Assert.DoesNotContain("exit Zone", rec.Log);
    }
}
