/*
 * Runs joints through real simulation steps and reads the result from the scene. CarWithWeldedPart
 * builds a car, a bumper held by a FixedJoint and a Recorder on the bumper. Two tests drive that
 * car into the same wall and differ in the break force, so the outcomes can be compared. The hinge
 * test instead samples a door after each step, because its extremes matter more than its final
 * pose.
 */
using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;

namespace Skidline.Engine.Tests.Physics;

using Physics = Skidline.Engine.Physics.Physics;

public sealed class JointTests : PhysicsTestBase
{
    /// <summary>
    /// The bumper spans z 2.1 to 2.5 and the car's front is at 2.0, so a 0.1 m gap keeps their
    /// colliders apart. The recorder sits on the bumper because the joint does, and the break is
    /// heard there.
    /// </summary>
    private (GameObject car, GameObject part, Recorder rec) CarWithWeldedPart(float breakForce)
    {
        var car = Box("Car", new Vector3(0, 1, 0), new Vector3(2, 1, 4), mass: 1000f);
        var part = new GameObject("Bumper", car.transform);
        part.transform.localPosition = new Vector3(0, 0, 2.3f);
        part.AddComponent<BoxCollider>().size = new Vector3(2, 0.4f, 0.4f);
        part.AddComponent<Rigidbody>().mass = 10f;
        var joint = part.AddComponent<FixedJoint>();
        joint.connectedBody = car.GetComponent<Rigidbody>();
        joint.breakForce = breakForce;
        return (car, part, part.AddComponent<Recorder>());
    }

    [Fact]
    public void A_joint_holds_at_rest_and_breaks_on_a_hard_hit_reporting_once()
    {
        Ground();
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 1, 20);
        wall.AddComponent<BoxCollider>().size = new Vector3(10, 4, 1);
        var (car, part, rec) = CarWithWeldedPart(breakForce: 20000f);
        // The car's underside starts at y = 0.5, so these steps include its drop to the ground,
        // which the weld must survive.
        Steps(50);
        Assert.Empty(rec.Breaks);
        Assert.NotNull(part.GetComponent<FixedJoint>());

        car.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, 15);
        // The bumper's front is 17 m from the wall's face at z = 19.5, about 57 steps of 0.02 s at
        // 15 m/s; 150 leaves time for slowing.
        Steps(150);
        Assert.Single(rec.Breaks);
        Assert.True(rec.Breaks[0] > 20000f);
        Assert.Null(part.GetComponent<FixedJoint>());
    }

    [Fact]
    public void An_unbreakable_joint_survives_the_same_hit()
    {
        Ground();
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 1, 20);
        wall.AddComponent<BoxCollider>().size = new Vector3(10, 4, 1);
        var (car, part, rec) = CarWithWeldedPart(float.PositiveInfinity);
        car.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, 15);
        Steps(150);
        Assert.Empty(rec.Breaks);
        Assert.NotNull(part.GetComponent<FixedJoint>());
        // Still welded: it stays at the car's front.
        Assert.True(Vector3.Distance(car.transform.TransformPoint(new Vector3(0, 0, 2.3f)), part.transform.position) < 0.1f);
    }

    [Fact]
    public void A_hinge_to_the_world_lets_a_door_swing_down()
    {
        var door = Box("Door", new Vector3(1, 5, 0), new Vector3(2, 0.1f, 1), mass: 10f);
        var hinge = door.AddComponent<HingeJoint>();
        // The local anchor puts the pivot at world (1 - 1, 5, 0); with no connected body the door
        // hangs from the world.
        hinge.anchor = new Vector3(-1, 0, 0);
        hinge.axis = Vector3.UnitZ;
        float lowest = float.MaxValue, worstStretch = 0f;
        for (int i = 0; i < 200; i++)
        {
            Steps(1);
            var p = door.transform.position;
            lowest = MathF.Min(lowest, p.Y);
            worstStretch = MathF.Max(worstStretch, MathF.Abs(Vector3.Distance(new Vector3(0, 5, 0), p) - 1f));
        }
        // It swings below its hinge at (0, 5, 0) and stays a metre from it.
        Assert.InRange(lowest, 3.95f, 4.1f);
        Assert.True(worstStretch < 0.05f, "stretch " + worstStretch);
    }
}
