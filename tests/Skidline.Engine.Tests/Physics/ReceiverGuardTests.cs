/*
 * Puts two listeners on one object and lets the first change the scene while a notification is
 * being handed out, then checks that the second stays silent. Acting carries the deed as a
 * delegate, Do maps each Deed value to a concrete change, and Recorder is the second listener.
 * Both theories run the same five deeds, one through a trigger entry and one through a collision.
 * Acting must be added before Recorder, since that order decides who hears first.
 */
using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;

namespace Skidline.Engine.Tests.Physics;

/// <summary>
/// One notification, several listeners: what the first listener does (switch off the next, remove it, hide either
/// side) holds for the listeners after it within the same notification.
/// </summary>
public sealed class ReceiverGuardTests : PhysicsTestBase
{
    /// <summary>Heard first (added first); does its deed on the first notification.</summary>
    private sealed class Acting : Behaviour
    {
        public Action? Deed;
        public int Heard;

        private void Act()
        {
            Heard++;
            var deed = Deed;
            // Cleared before the call, so the deed runs once even if it causes another
            // notification on this component; Heard still counts each one.
            Deed = null;
            deed?.Invoke();
        }

        public override void OnTriggerEnter(Collider other) => Act();
        public override void OnCollisionEnter(Collision collision) => Act();
    }

    public enum Deed { DisableNext, DestroyNext, DeactivateListenersObject, DeactivateOtherSide, DestroyOtherCollider }

    /// <summary>
    /// The removals use DestroyImmediate so that they take hold during the current notification,
    /// before the next listener's turn.
    /// </summary>
    private static void Do(Deed deed, Recorder next, GameObject listenersObject, GameObject otherSide)
    {
        switch (deed)
        {
            case Deed.DisableNext: next.enabled = false; break;
            case Deed.DestroyNext: Object.DestroyImmediate(next); break;
            case Deed.DeactivateListenersObject: listenersObject.SetActive(false); break;
            case Deed.DeactivateOtherSide: otherSide.SetActive(false); break;
            case Deed.DestroyOtherCollider: Object.DestroyImmediate(otherSide.GetComponent<BoxCollider>()); break;
        }
    }

    [Theory]
    [InlineData(Deed.DisableNext)]
    [InlineData(Deed.DestroyNext)]
    [InlineData(Deed.DeactivateListenersObject)]
    [InlineData(Deed.DeactivateOtherSide)]
    [InlineData(Deed.DestroyOtherCollider)]
    public void A_trigger_listener_switched_off_by_the_one_before_it_does_not_hear_that_entry(Deed deed)
    {
        var gate = Trigger("Gate", new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        var first = gate.AddComponent<Acting>();
        var next = gate.AddComponent<Recorder>();
        var car = Box("Car", Vector3.Zero, Vector3.One);
        car.GetComponent<Rigidbody>()!.useGravity = false;
        car.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, 10);
        // The gate is the listeners' object and the car is the other side.
        first.Deed = () => Do(deed, next, gate, car);

        Steps(40);
        Assert.Equal(1, first.Heard);
        // At 10 m/s the car travels 8 m, through the gate and out again, so the recorder may
        // rightly log an exit; only entries are ruled out.
        Assert.DoesNotContain(next.Log, l => l.StartsWith("enter", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Deed.DisableNext)]
    [InlineData(Deed.DestroyNext)]
    [InlineData(Deed.DeactivateListenersObject)]
    [InlineData(Deed.DeactivateOtherSide)]
    [InlineData(Deed.DestroyOtherCollider)]
    public void A_collision_listener_switched_off_by_the_one_before_it_does_not_hear_that_hit(Deed deed)
    {
        var ground = Ground();
        var crate = Box("Crate", new Vector3(0, 2, 0), Vector3.One);
        var first = crate.AddComponent<Acting>();
        var next = crate.AddComponent<Recorder>();
        // Here the crate holds the listeners and the ground is the other side, so two of the deeds
        // take the ground away from under it.
        first.Deed = () => Do(deed, next, crate, ground);

        Steps(100);
        // A crate that still has ground may touch it again, so the number of hits isn't fixed.
        Assert.True(first.Heard >= 1);
        Assert.Empty(next.Log);
    }
}
