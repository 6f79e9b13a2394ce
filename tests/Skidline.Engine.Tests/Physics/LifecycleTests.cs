/*
 * Checks that rigidbodies and colliders keep pace with their objects through drawn frames,
 * re-parenting, hiding, destruction and scene loads, and that forces and constraints act on a body
 * as asked. The gliding-ball tests advance with Host.Step at 1/60 s frames, so drawn and simulated
 * poses differ. The tests that call Steps get one fixed step per frame instead. Ray queries serve
 * as the probe for what is in the physics world.
 */
using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;

namespace Skidline.Engine.Tests.Physics;

using Physics = Skidline.Engine.Physics.Physics;

public sealed class LifecycleTests : PhysicsTestBase
{
    // A ball gliding at 10 m/s, drawn between steps, at 60 frames a second against 50 steps: most frames fall
    // between two steps.
    private (GameObject Ball, Rigidbody Body) GlidingBall()
    {
        var ball = Box("Ball", new Vector3(0, 0, 0), Vector3.One);
        var rb = ball.GetComponent<Rigidbody>()!;
        // Without gravity the ball moves along Z only, so a single coordinate describes both its
        // drawn and its exact pose.
        rb.useGravity = false;
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        rb.velocity = new Vector3(0, 0, 10);
        // Callers must go on with Host.Step, because Steps would set the frame back to one fixed
        // step and no frame would fall between steps.
        Host.FrameDelta = 1f / 60f;
        return (ball, rb);
    }

    [Fact]
    public void An_interpolating_body_is_drawn_between_its_last_two_steps_while_its_own_pose_is_exact()
    {
        var (ball, rb) = GlidingBall();
        float worst = 0f;
        for (int i = 0; i < 60; i++)
        {
            Host.Step(1);
            float drawn = ball.transform.position.Z;
            float exact = rb.position.Z;
            // Never ahead of the physics, never more than one step (0.2 m) behind it.
            Assert.InRange(exact - drawn, -1e-4f, 0.2001f);
            worst = MathF.Max(worst, exact - drawn);
            Assert.Equal(drawn, rb.GetInterpolatedPose().position.Z, 4);
        }
        // The range check above would also pass if the transform simply snapped to each step, so
        // at least one clear lag has to be seen.
        Assert.True(worst > 0.01f, "frames between steps are interpolated");

        // Without interpolation the transform shows the last step exactly.
        rb.interpolation = RigidbodyInterpolation.None;
        Host.Step(3);
        Assert.Equal(rb.position.Z, ball.transform.position.Z, 5);
    }

    [Fact]
    public void A_body_given_a_new_parent_where_it_stands_keeps_its_pose_and_motion()
    {
        var (ball, rb) = GlidingBall();
        var holder = new GameObject("Holder");
        holder.transform.position = new Vector3(3, 1, -2);
        // A frame drawn between two steps: the ball is drawn behind where it is.
        Host.Step(2);
        // Two frames make 33.3 ms, which is one 20 ms step and 13.3 ms over, so the drawn pose
        // lies part of the way to the exact one.
        var exact = rb.position;
        Assert.True(exact.Z - ball.transform.position.Z > 0.01f);
        // The holder stands at (3, 1, -2), so keeping the world pose changes the local one. Exact
        // equality shows that the body is not rewritten from the lagging drawn transform, which
        // would pull it back.
        ball.transform.SetParent(holder.transform, true);
        Assert.Equal(exact, rb.position);
        ball.transform.SetParent(null, true);
        Assert.Equal(exact, rb.position);
        Assert.Equal(new Vector3(0, 0, 10), rb.velocity);
        // Moved by code, it goes where it is put.
        ball.transform.position = new Vector3(0, 0, 50);
        Assert.Equal(50f, rb.position.Z, 4);
    }

    [Fact]
    public void Disabled_colliders_and_hidden_objects_leave_the_world_and_come_back()
    {
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 0, 5);
        var box = wall.AddComponent<BoxCollider>();
        box.size = new Vector3(4, 4, 1);
        // The wall's near face is at z = 4.5, well within the 20 m ray. The changes to enabled,
        // active state and isTrigger are each queried with no step between, so they must reach the
        // physics world at once.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 20f));
        box.enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 20f));
        box.enabled = true;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 20f));
        wall.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 20f));
        wall.SetActive(true);
        box.isTrigger = true;
        // A trigger stays in the scene, but this ray passes through it.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 20f));
        box.isTrigger = false;
        Object.Destroy(wall);
        // Destroy is followed by a step before the query, unlike the changes above.
        Steps(1);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 20f));
    }

    [Fact]
    public void A_scene_switch_gives_the_new_scene_a_world_of_its_own()
    {
        var scenes = EngineContext.Current.Scenes;
        // Registering only stores the builder; the wall exists once the scene is loaded.
        scenes.Register("A", () =>
        {
            var g = new GameObject("Wall A");
            g.transform.position = new Vector3(0, 0, 5);
            g.AddComponent<BoxCollider>();
        });
        scenes.Register("B", () =>
        {
            var g = new GameObject("Wall B");
            g.transform.position = new Vector3(0, 0, 8);
            g.AddComponent<BoxCollider>();
        });
        scenes.LoadSceneImmediately("A");
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Wall A", hit.collider.name);
        scenes.LoadSceneImmediately("B");
        Steps(2);
        // Wall A stood nearer on this same ray, at z = 5 against 8, so it would be hit first if it
        // had outlived the switch.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f));
        Assert.Equal("Wall B", hit.collider.name);
        // The first scene's world must be gone from the list, not merely emptied.
        Assert.Single(PhysicsSystem.For(EngineContext.Current).Worlds);
    }

    [Fact]
    public void Relative_force_and_torque_push_and_spin_a_body_in_its_own_axes()
    {
        var chunk = Box("Chunk", new Vector3(0, 10, 0), new Vector3(0.3f, 0.3f, 0.3f), mass: 2f);
        chunk.transform.rotation = Quat.Euler(0, 90, 0); // its forward is world +X
        var rb = chunk.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        // No ForceMode is given, so the push is spread over the step (200 N × 0.02 s / 2 kg)
        // rather than applied as an instant change of speed.
        rb.AddRelativeForce(new Vector3(0, 0, -200f));
        rb.AddRelativeTorque(new Vector3(0, 0, -20f));
        Steps(1);
        // 200 N for one 0.02 s step on 2 kg: 2 m/s along its backward axis (world −X).
        Assert.Equal(-2f, rb.velocity.X, 2);
        // A push wrongly taken in world axes would show up here, as speed along Z.
        Assert.Equal(0f, rb.velocity.Z, 3);
        // −20 N·m about its forward axis for a step, on a cube whose inertia is m·s²/6 = 0.03 kg·m²: −13.3 rad/s about world X.
        Assert.Equal(-13.33f, rb.angularVelocity.X, 1);
        Assert.Equal(0f, rb.angularVelocity.Z, 3);
    }

    [Fact]
    public void Frozen_rotation_keeps_a_body_upright_when_pushed_off_centre()
    {
        var box = Box("Camera Body", new Vector3(0, 5, 0), Vector3.One);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        // The point is (0.5, 0.5, 0) from the centre, so the impulse carries a turning part of
        // (50, -50, 0) that would spin a free body about X and Y.
        rb.AddForceAtPosition(new Vector3(0, 0, 100f), new Vector3(0.5f, 5.5f, 0), ForceMode.Impulse);
        Steps(10);
        // An impulse of 100 on 1 kg gives 100 m/s; asking for half that proves the push arrived
        // and leaves room for losses.
        Assert.True(rb.velocity.Z > 50f);
        Assert.True(Quat.Angle(Quaternion.Identity, box.transform.rotation) < 0.01f);
    }
}
