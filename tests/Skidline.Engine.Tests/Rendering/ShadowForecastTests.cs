/*
 * Checks how ShadowForecast guesses an object's next placement from two earlier ones, and how it
 * measures movement between two placements. At builds the exact placements of a steady motion, and
 * Near compares a guess with the true one. Hand-made placements go through LastStep, MovesOf and
 * Hold, and what Hold returns is fed back to Extrapolate as its starting point. Drift is compared
 * with a brute-force search over points of a box.
 */
using System.Numerics;
using Skidline.Engine.Rendering;

namespace Skidline.Engine.Tests.Rendering;

public sealed class ShadowForecastTests
{
    // Placement at a moment of a motion: scale, then turn about the object's own origin, then move.
    private static Matrix4x4 At(float scale, Vector3 axis, float turnPerStep, Vector3 start, Vector3 velocity, float steps) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(axis), turnPerStep * steps)
        * Matrix4x4.CreateTranslation(start + velocity * steps);

    /// <summary>
    /// The tolerance is absolute for each element, so rounding in the chained matrix products
    /// passes while a wrong turn or offset fails.
    /// </summary>
    private static void Near(Matrix4x4 expected, Matrix4x4 actual, float within = 1e-4f)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) <= within, $"[{r},{c}] expected {expected[r, c]}, was {actual[r, c]}");
    }

    public static TheoryData<string, float, float, Vector3> SteadyMotions => new()
    {
        { "standing still", 1f, 0f, Vector3.Zero },
        { "driving straight", 1f, 0f, new Vector3(0.2f, 0f, 0.45f) },
        { "a wheel spinning as its hub drives on", 1f, 0.6f, new Vector3(0f, 0f, 0.5f) },
        { "a scaled marker turning in place", 2.5f, 0.035f, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(SteadyMotions))]
    public void A_steady_motion_is_foreseen_where_it_goes_next(string motion, float scale, float turn, Vector3 velocity)
    {
        var axis = new Vector3(1f, 0.2f, 0f);
        var start = new Vector3(40f, 1f, -120f);
        // Steps 1 and 2 go in and step 3 must come out, so turn and travel both have to carry on
        // at their own rate.
        var next = ShadowForecast.Extrapolate(At(scale, axis, turn, start, velocity, 1), At(scale, axis, turn, start, velocity, 2));
        Near(At(scale, axis, turn, start, velocity, 3), next);
        // The label only names the case in the test report; reading it here keeps the parameter in
        // use.
        Assert.False(string.IsNullOrEmpty(motion));
    }

    [Fact]
    public void A_box_of_no_size_stays_where_it_is()
    {
        var now = Matrix4x4.CreateTranslation(1f, 2f, 3f);
        // A zero scale has no inverse, so no step can be worked out from it; the current placement
        // must come back exactly.
        Assert.Equal(now, ShadowForecast.Extrapolate(Matrix4x4.CreateScale(0f), now));
    }

    [Fact]
    public void A_move_or_turn_is_remembered_from_where_it_began_until_the_next_one()
    {
        var still = Matrix4x4.CreateTranslation(5f, 0f, 0f);
        var moved = Matrix4x4.CreateTranslation(6f, 0f, 0f);
        var turned = Matrix4x4.CreateRotationY(0.5f) * moved;
        // Moved: the move began at the last placement.
        Assert.Equal(5f, ShadowForecast.LastStep(Matrix4x4.Identity, still, moved).M41);
        // Turned in place: the move is remembered from before, the turn begins at the last placement.
        var from = ShadowForecast.LastStep(still, moved, turned);
        // The move is still remembered from x = 5, although the last placement was already at 6.
        Assert.Equal(5f, from.M41);
        // An M11 of 1 means no turn yet; the turned placement would give cos 0.5, about 0.88.
        Assert.Equal(1f, from.M11);
        // Bit 1 flags a move and bit 2 a turn, so both together give 3 and no change gives 0. The
        // second pair also moves from 6 to 5, so the mask leaves just its turn bit to compare.
        Assert.Equal((1, 2, 3, 0), (ShadowForecast.MovesOf(still, moved), ShadowForecast.MovesOf(moved, Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(5f, 0f, 0f)) & 2,
            ShadowForecast.MovesOf(still, turned), ShadowForecast.MovesOf(moved, moved)));
    }

    [Fact]
    public void For_a_frame_without_a_physics_step_only_what_moves_every_frame_is_carried_on()
    {
        var from = Matrix4x4.CreateRotationY(0.1f) * Matrix4x4.CreateTranslation(0f, 0f, 1f);
        var now = Matrix4x4.CreateRotationY(0.2f) * Matrix4x4.CreateTranslation(0f, 0f, 2f);
        // The hub moves every frame, the spin comes with the step: the hub goes on, the wheel does not turn.
        var next = ShadowForecast.Extrapolate(ShadowForecast.Hold(from, now, everyFrame: 1), now);
        // With the move bit alone, z runs on from 1 and 2 to 3 while the turn stays at 0.2 instead
        // of reaching 0.3.
        Near(Matrix4x4.CreateRotationY(0.2f) * Matrix4x4.CreateTranslation(0f, 0f, 3f), next);
        Near(now, ShadowForecast.Extrapolate(ShadowForecast.Hold(from, now, everyFrame: 0), now));
    }

    [Fact]
    public void The_drift_is_how_far_the_farthest_point_of_the_box_moved()
    {
        // The fixed seed makes a failing pair of placements come back on the next run.
        var rng = new System.Random(17);
        var box = new Bounds(new Vector3(0.3f, -0.2f, 0.5f), new Vector3(2f, 0.8f, 4f));
        for (int i = 0; i < 200; i++)
        {
            Matrix4x4 Any() => Matrix4x4.CreateScale(0.5f + (float)rng.NextDouble())
                * Matrix4x4.CreateFromYawPitchRoll((float)rng.NextDouble() * 6f, (float)rng.NextDouble() * 6f, (float)rng.NextDouble() * 6f)
                * Matrix4x4.CreateTranslation((float)rng.NextDouble() * 10f, (float)rng.NextDouble() * 10f, (float)rng.NextDouble() * 10f);
            var a = Any();
            var b = Any();
            float drift = ShadowForecast.Drift(a, b, box);
            // Points inside the box, its corners among them, never moved farther; some corner moved that far.
            float farthestCorner = 0f;
            for (int k = 0; k < 27; k++)
            {
                // The three base-3 digits of k, less one, pick -1, 0 or 1 on each axis: k = 5
                // gives (1, 0, -1).
                var p = box.center + box.extents * new Vector3(k % 3 - 1, k / 3 % 3 - 1, k / 9 - 1);
                float moved = Vector3.Distance(Vector3.Transform(p, a), Vector3.Transform(p, b));
                Assert.True(moved <= drift + 1e-4f, $"a point moved {moved}, drift {drift}");
                // These k have no digit 1, so they are the eight corners. Displacement is affine
                // in the point, so its length peaks at a corner.
                if (k is 0 or 2 or 6 or 8 or 18 or 20 or 24 or 26) farthestCorner = MathF.Max(farthestCorner, moved);
            }
            Assert.Equal(farthestCorner, drift, 3);
        }
    }
}
