/*
 * Checks collision reports, kinematic bodies, compound bodies and joints by running the physics a
 * fixed number of steps. Ground, Box and Steps come from the base class, and Recorder components
 * keep what each object hears. The outcome is read from transforms, bodies, recorders or raycasts,
 * with tolerances where the solver may settle slightly off the ideal.
 */
using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;

namespace Skidline.Engine.Tests.Physics;

using Physics = Skidline.Engine.Physics.Physics;

public sealed class CollisionTests : PhysicsTestBase
{
    [Theory]
    [InlineData(5f, 5f)]
    [InlineData(12f, 0f)]
    [InlineData(3f, 9f)]
    public void Relative_velocity_of_a_head_on_hit_is_the_closing_speed(float speedA, float speedB)
    {
        var a = Box("A", new Vector3(0, 5, -3), Vector3.One);
        var b = Box("B", new Vector3(0, 5, 3), Vector3.One);
        // Without this the boxes would pick up downward speed and the velocities would no longer
        // be the ones set below.
        foreach (var go in new[] { a, b }) go.GetComponent<Rigidbody>()!.useGravity = false;
        a.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, speedA);
        b.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, -speedB);
        var ra = a.AddComponent<Recorder>();
        var rb = b.AddComponent<Recorder>();
        Steps(50);

        var hitA = Assert.Single(ra.Collisions);
        var hitB = Assert.Single(rb.Collisions);
        Assert.Same(b, hitA.gameObject);
        Assert.Same(a, hitB.gameObject);
        Assert.Same(b.GetComponent<BoxCollider>(), hitA.collider);
        // The sum holds for a standing target too: 12 + 0 gives 12, just as 3 + 9 does. Both sides
        // report the same length.
        Assert.Equal(speedA + speedB, hitA.relativeVelocity.Length(), 2);
        Assert.Equal(speedA + speedB, hitB.relativeVelocity.Length(), 2);
        // Relative velocity is the hearer's own minus the other's: for A in the first case 5 −
        // (−5) = +10 along Z.
        Assert.True(hitA.relativeVelocity.Z > 0f, "A was moving into B");
        Assert.True(hitA.contactCount > 0);
        // Contact normals point from the other object towards the one that hears.
        Assert.True(hitA.GetContact(0).normal.Z < -0.9f);
        Assert.True(hitB.GetContact(0).normal.Z > 0.9f);
    }

    [Fact]
    public void A_static_collider_hears_the_body_that_hits_it_once_while_it_rests_there()
    {
        var ground = Ground();
        var rec = ground.AddComponent<Recorder>();
        var box = Box("Crate", new Vector3(0, 3, 0), Vector3.One);
        var boxRec = box.AddComponent<Recorder>();
        Steps(150);
        // One entry after 150 steps: lasting contact is not reported again as a new hit.
        Assert.Equal(new[] { "hit Crate" }, rec.Log);
        Assert.Equal(new[] { "hit Ground" }, boxRec.Log);
        // A unit box resting on the ground has its centre half a unit up.
        Assert.Equal(0.5f, box.transform.position.Y, 1);
    }

    [Fact]
    public void A_kinematic_body_hangs_still_until_switched_to_dynamic_then_falls()
    {
        Ground();
        var prop = Box("Prop", new Vector3(0, 5, 0), Vector3.One, mass: 3f, kinematic: true);
        var rb = prop.GetComponent<Rigidbody>()!;
        Steps(50);
        Assert.Equal(5f, prop.transform.position.Y, 4);

        rb.isKinematic = false;
        Steps(10);
        Assert.True(prop.transform.position.Y < 4.9f, "falling after the switch");
        Assert.True(rb.velocity.Y < -1f);
        Steps(150);
        Assert.Equal(0.5f, prop.transform.position.Y, 1);
        // The mass given while the body was kinematic survives the switch to dynamic.
        Assert.Equal(3f, rb.mass);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform()
    {
        var platform = Box("Platform", new Vector3(0, 1, 0), new Vector3(4, 0.2f, 4), kinematic: true);
        platform.transform.position = new Vector3(10, 1, 0);
        // One step is enough to carry the new transform position over to the physics side.
        Steps(1);
        // The platform is 4 wide, so at its old place it reached only to x = 2; a ray down at x =
        // 10 hits it only if the collider has moved.
        Assert.True(Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(platform, hit.collider.gameObject);
    }

    [Fact]
    public void Child_colliders_make_one_compound_body_and_a_child_body_moves_on_its_own()
    {
        Ground();
        var car = new GameObject("Car");
        car.transform.position = new Vector3(0, 2, 0);
        // Chassis and roof get colliders but no body, so both belong to the body on their parent,
        // even though that body is added after them.
        var chassis = new GameObject("Chassis", car.transform);
        chassis.AddComponent<BoxCollider>().size = new Vector3(2, 0.5f, 4);
        var roof = new GameObject("Roof", car.transform);
        roof.transform.localPosition = new Vector3(0, 0.5f, 0);
        roof.AddComponent<BoxCollider>().size = new Vector3(1.5f, 0.5f, 2);
        var rb = car.AddComponent<Rigidbody>();
        rb.mass = 1000f;
        rb.isKinematic = true;

        // A door: a child with a body of its own, hinged to the car.
        var door = new GameObject("Door", car.transform);
        // The door's inner face is at 1.45 and the chassis ends at 1, so nothing blocks its fall.
        door.transform.localPosition = new Vector3(1.5f, 0, 0);
        door.AddComponent<BoxCollider>().size = new Vector3(0.1f, 0.5f, 1);
        var doorBody = door.AddComponent<Rigidbody>();
        doorBody.mass = 20f;

        Assert.Same(rb, chassis.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.Same(rb, roof.GetComponent<BoxCollider>()!.attachedRigidbody);
        // A body on the collider's own object takes precedence over the one on the parent.
        Assert.Same(doorBody, door.GetComponent<BoxCollider>()!.attachedRigidbody);

        Steps(100);
        // The door falls by itself (it is not held) while its parent hangs where it is.
        Assert.Equal(2f, car.transform.position.Y, 4);
        // The door is 0.5 high and comes to rest with its centre near 0.25.
        Assert.True(door.transform.position.Y < 0.3f, "door y " + door.transform.position.Y);

        rb.isKinematic = false;
        Steps(200);
        // The compound rests on its chassis; the roof rides along.
        Assert.InRange(car.transform.position.Y, 0.22f, 0.27f);
        Assert.InRange(roof.transform.position.Y - car.transform.position.Y, 0.49f, 0.51f);
    }

    [Fact]
    public void SetParent_null_detaches_a_jointed_part_where_it_is()
    {
        var car = Box("Car", new Vector3(0, 3, 0), new Vector3(2, 1, 4), mass: 100f);
        car.GetComponent<Rigidbody>()!.useGravity = false;
        var bumper = new GameObject("Bumper", car.transform);
        bumper.transform.localPosition = new Vector3(0, 0, 2.2f);
        bumper.AddComponent<BoxCollider>().size = new Vector3(2, 0.3f, 0.3f);
        bumper.AddComponent<Rigidbody>().mass = 5f;
        var weld = bumper.AddComponent<FixedJoint>();
        weld.connectedBody = car.GetComponent<Rigidbody>();
        Steps(20);
        var before = bumper.transform.position;
        bumper.transform.SetParent(null, true);
        Assert.Null(bumper.transform.parent);
        // Detaching must not move the part at all, hence the exact comparison before the next
        // step.
        Assert.Equal(before, bumper.transform.position);
        Steps(1);
        // The step may shift the part slightly; a large jump would mean that its old local offset
        // had been taken for a world position.
        Assert.True(Vector3.Distance(before, bumper.transform.position) < 0.05f);
    }
}
