/*
 * Fixes the geometric conventions that the rest of the engine relies on: +Z forward, +X right, +Y
 * up, angles in degrees, and row vectors multiplied by matrices. Rotations and transforms are
 * checked against results worked out by hand, compared within a small tolerance because of float
 * rounding. The last tests cover the scalar helpers and the seeded random source, whose state can
 * be saved and restored.
 */
using System.Numerics;
using Skidline.Engine.Objects;

namespace Skidline.Engine.Tests.Math;

public class ConventionTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_camera_at_the_origin_looking_along_Z_has_its_target_five_units_ahead_at_0_0_5()
    {
        using var engine = new TestEngine();
        var cam = new GameObject("cam").transform;
        cam.LookAt(new Vector3(0, 0, 10));
        Near(new Vector3(0, 0, 5), cam.TransformPoint(new Vector3(0, 0, 5)));
        Near(Vector3.UnitZ, cam.forward);
        Near(Vector3.UnitX, cam.right);
        Near(Vector3.UnitY, cam.up);
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]   // a right turn swings forward to +X
    [InlineData(90, 0, 0, 0, -1, 0)]  // pitching down by 90 looks at −Y
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    public void Euler_angles_turn_forward_the_left_handed_way(float x, float y, float z, float fx, float fy, float fz)
    {
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, Quat.Euler(x, y, z)));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(30, 200, 300)]
    [InlineData(0, 0, 90)]
    [InlineData(89, 10, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var e = Quat.ToEuler(Quat.Euler(x, y, z));
        // Compares rotations, not angles, because different triples can mean the same turn: (100,
        // 0, 0) equals (80, 180, 180).
        Assert.True(Quat.Angle(Quat.Euler(x, y, z), Quat.Euler(e)) < 0.01f, $"{e}");
        Assert.InRange(e.X, 0f, 360f);
        Assert.InRange(e.Y, 0f, 360f);
        Assert.InRange(e.Z, 0f, 360f);
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        var q = Quat.Euler(30, 40, 50);
        // A quaternion product applies its right-hand factor first, so this reads from right to
        // left: z, then x, then y.
        var byHand = Quat.Euler(0, 40, 0) * Quat.Euler(30, 0, 0) * Quat.Euler(0, 0, 50);
        Assert.True(Quat.Angle(q, byHand) < 0.01f);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_and_keeps_up_near_world_up()
    {
        using var engine = new TestEngine();
        var t = new GameObject("t").transform;
        t.position = new Vector3(0, 5, -10);
        t.LookAt(Vector3.Zero, Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(0, -5, 10)), t.forward);
        // Pitched down by 26.57 degrees, up.Y is the cosine, 0.894. The level right axis checked
        // next shows that there is no roll.
        Assert.True(t.up.Y > 0.8f);
        Assert.Equal(0f, t.right.Y, 4);
        Assert.InRange(t.eulerAngles.X, 26.5f, 26.6f); // looking down by atan(5/10)
    }

    [Fact]
    public void Parenting_keeps_the_world_placement_unless_asked_not_to()
    {
        using var engine = new TestEngine();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(5, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.position = new Vector3(5, 0, 4);

        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(5, 0, 4), child.position);
        // The child lies 4 along world +Z from the parent. After the 90 degree turn that is the
        // parent's −X, and the scale of 2 halves it, giving −2.
        Near(new Vector3(-2, 0, 0), child.localPosition);
        Near(Vector3.One, child.lossyScale);
        Near(new Vector3(5, 0, 4), parent.TransformPoint(child.localPosition));
        Near(child.localPosition, parent.InverseTransformPoint(child.position));
        // Directions turn with the parent but ignore its scale, so the length stays 1 and not 2.
        Near(new Vector3(0, 0, -1), parent.TransformDirection(Vector3.UnitX));

        var other = new GameObject("o").transform;
        other.localPosition = new Vector3(1, 0, 0);
        other.SetParent(parent, worldPositionStays: false);
        // With the local values kept, (1, 0, 0) is scaled to 2, turned to (0, 0, −2) and moved by
        // (5, 0, 0).
        Near(new Vector3(5, 0, -2), other.position);
        Near(new Vector3(2, 2, 2), other.lossyScale);
    }

    [Fact]
    public void Rotate_turns_in_the_objects_own_axes()
    {
        using var engine = new TestEngine();
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(0, 90, 0);
        t.Rotate(new Vector3(90, 0, 0)); // pitch about its own right axis (world −Z after the turn)
        // The first turn left forward on +X. A pitch about the world X axis would not move it, so
        // reaching −Y proves that the object's own axis was used.
        Near(new Vector3(0, -1, 0), t.forward);
    }

    [Fact]
    public void Matrices_are_row_vector_and_invert_each_other()
    {
        using var engine = new TestEngine();
        var t = new GameObject("t").transform;
        t.position = new Vector3(1, 2, 3);
        t.eulerAngles = new Vector3(10, 20, 30);
        var p = new Vector3(4, 5, 6);
        Near(t.TransformPoint(p), Vector3.Transform(p, t.localToWorldMatrix));
        Near(p, Vector3.Transform(Vector3.Transform(p, t.localToWorldMatrix), t.worldToLocalMatrix));
    }

    [Theory]
    [InlineData(0f, 10f, 0.5f, 5f)]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 2f, 10f)]
    public void Lerp_and_SmoothStep_clamp_t(float a, float b, float t, float expected)
    {
        // One expected value serves both functions because smoothing leaves the ends and the
        // midpoint where they are: at 0.5 the curve 3t² − 2t³ is also 0.5.
        Assert.Equal(expected, Mathf.Lerp(a, b, t), 4);
        Assert.Equal(expected, Mathf.SmoothStep(a, b, t), 4);
    }

    /// <summary>
    /// From 10 up to 350 is +340, so the short way is −20. At exactly half a turn, where both ways
    /// are equal, the result is positive.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    public void DeltaAngle_takes_the_short_way(float from, float to, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(from, to), 4);

    [Fact]
    public void Random_is_repeatable_for_a_seed_and_ranges_keep_their_bounds()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        for (int i = 0; i < 1000; i++)
        {
            Assert.Equal(a.Value(), b.Value());
            int n = a.Range(0, 3);
            // The result is thrown away; b has to make the same draws as a, or the next Value
            // comparison would be out of step.
            b.Range(0, 3);
            // The integer range leaves out its upper bound, so Range(0, 3) yields 0, 1 or 2.
            Assert.InRange(n, 0, 2);
            float f = a.Range(-2f, 2f);
            b.Range(-2f, 2f);
            Assert.InRange(f, -2f, 2f);
        }
        // An empty range returns its lower bound and does not throw.
        Assert.Equal(5, a.Range(5, 5));

        // A state read back continues exactly where it was read.
        var state = a.State;
        var drawn = Enumerable.Range(0, 50).Select(_ => a.Value()).ToList();
        // Setting the state overrides the different seed, so c carries on where a was when its
        // state was read.
        var c = new RandomSource(99) { State = state };
        Assert.Equal(drawn, Enumerable.Range(0, 50).Select(_ => c.Value()));
        // A state with both halves zero is rejected by the setter.
        Assert.Throws<ArgumentException>(() => c.State = (0UL, 0UL));
    }
}
