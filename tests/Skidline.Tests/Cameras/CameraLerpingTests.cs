/*
 * Tests the camera glide between viewpoints: which starts are refused, when a glide ends, and what
 * writing StartLerp does. Each test makes its own engine, builds a camera with Rig, and then steps
 * frames by hand. A glide has two parts, position and rotation, with separate stop flags, and
 * IsActive stays true until both have arrived.
 */
using System.Numerics;
using Skidline.Cameras;
using Skidline.Engine;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;

namespace Skidline.Tests.Cameras;

public class CameraLerpingTests
{
    /// <summary>
    /// Places four viewpoints 3 units apart along x, each turned 40 degrees further than the last;
    /// View 2 stands at (6, 1, -6) with a yaw of 80. Differing in both position and angle, they
    /// make a glide move and turn. The engine must exist before this is called, since it creates
    /// objects.
    /// </summary>
    private static VeloraCameraLerping Rig(GameTestEngine e, bool camera = true)
    {
        var go = new GameObject("Camera");
        if (camera) go.AddComponent<Camera>();
        var lerp = go.AddComponent<VeloraCameraLerping>();
        lerp.CameraPositions = new Transform?[4];
        for (int i = 0; i < 4; i++)
        {
            var p = new GameObject("View " + i);
            p.transform.SetPositionAndRotation(new Vector3(i * 3f, 1f, -6f), Quat.Euler(10f, i * 40f, 0f));
            lerp.CameraPositions[i] = p.transform;
        }
        return lerp;
    }

    [Fact]
    public void Out_of_range_starts_are_refused_with_their_lines_and_change_nothing()
    {
        using var e = new GameTestEngine();
        var lerp = Rig(e);
        e.Step();
        // Marked after the first step, so lines logged at startup stay out of the comparison.
        int from = e.LogCount;
        lerp.CameraLerp(4);
        lerp.CameraLerp(-1);
        // The index is still 0 here because the two refused calls did not change it, so there is
        // no previous viewpoint.
        lerp.CameraLerpPrev();
        Assert.False(lerp.IsActive);
        // 3 is the last valid index, which makes the following call to CameraLerpNext the refused
        // one.
        lerp.CameraLerp(3);
        Assert.True(lerp.IsActive);
        Assert.Equal(3f, lerp.GetCurrentIndex);
        lerp.CameraLerpNext();
        Assert.Equal(3, lerp.CurrentIndex);
        Assert.Equal(new[]
        {
            "Camera Lerping can't go to stated index. It is out of bounds!",
            "Camera Lerping can't go to stated index. It is out of bounds!",
            "Camera Lerping can't go previous. Index is out of bounds!",
            "Camera Lerping can't go next. Index is out of bounds!",
        }, e.LogSince(from));
    }

    [Fact]
    public void An_unset_viewpoint_list_counts_as_empty()
    {
        using var e = new GameTestEngine();
        // CameraPositions is left unassigned, so even index 0 is out of bounds and must be refused
        // without an exception.
        var lerp = new GameObject("Camera").AddComponent<VeloraCameraLerping>();
        int from = e.LogCount;
        lerp.CameraLerp(0);
        Assert.False(lerp.IsActive);
        Assert.Equal(["Camera Lerping can't go to stated index. It is out of bounds!"], e.LogSince(from));
    }

    [Fact]
    public void A_glide_arrives_within_the_lerp_time_and_stops()
    {
        using var e = new GameTestEngine();
        var lerp = Rig(e);
        e.Step();
        lerp.CameraLerp(2);
        var goal = lerp.CameraPositions![2]!;
        // At the default 60 frames a second this is about 15 frames.
        e.RunFor(0.25f);
        Assert.False(lerp.IsActive);
        Assert.True(lerp.ShouldStopLerp);
        Assert.True(Vector3.Distance(lerp.transform.position, goal.position) < 0.1f);
        Assert.True(Quat.Angle(lerp.transform.rotation, goal.rotation) < 0.1f);
        var rest = lerp.transform.position;
        e.Step(10);
        // Exact equality, because a finished glide must no longer write to the transform.
        Assert.Equal(rest, lerp.transform.position);
        Assert.Equal(2f, lerp.GetCurrentIndex);
    }

    [Fact]
    public void Starting_where_the_camera_already_is_ends_in_the_first_step()
    {
        using var e = new GameTestEngine();
        var lerp = Rig(e);
        var goal = lerp.CameraPositions![1]!;
        // Camera and goal coincide before the start, so there is no distance or angle left to
        // cover.
        lerp.transform.SetPositionAndRotation(goal.position, goal.rotation);
        e.Step();
        lerp.CameraLerp(1);
        // No frame is stepped after CameraLerp, which shows that the call itself runs the first
        // step of the glide.
        Assert.False(lerp.IsActive);
    }

    [Fact]
    public void With_the_position_arrived_the_glide_keeps_turning_until_the_rotation_has()
    {
        using var e = new GameTestEngine();
        var lerp = Rig(e);
        var goal = lerp.CameraPositions![1]!;
        // The position already matches but the goal's yaw is 40, leaving a turn of about 130
        // degrees. This isolates the rotation half of the glide.
        lerp.transform.SetPositionAndRotation(goal.position, Quat.Euler(0f, 170f, 0f));
        lerp.QuatLerpTime = 5f;
        e.Step();
        lerp.CameraLerp(1);
        Assert.True(lerp.IsActive);
        // The position half reports that it is done while IsActive is still true, so this flag
        // alone does not mean the glide has ended.
        Assert.True(lerp.ShouldStopLerp);
        e.Step(5);
        Assert.True(lerp.IsActive);
        Assert.Equal(goal.position, lerp.transform.position);
        // The turn's weight stops growing with the position's clock (at 0.2 / 5 a frame), so it closes in slowly.
        e.RunFor(6f);
        Assert.False(lerp.IsActive);
        Assert.True(lerp.ShouldStopQuatLerp);
    }

    [Fact]
    public void Without_a_camera_it_says_so_and_glides_all_the_same()
    {
        using var e = new GameTestEngine();
        var lerp = Rig(e, camera: false);
        // Taken before the first step here, because the warning is expected during that step.
        int from = e.LogCount;
        e.Step();
        Assert.Contains("Velora - Camera Lerping should only be added to a camera", e.LogSince(from));
        lerp.CameraLerp(0);
        e.RunFor(0.3f);
        Assert.False(lerp.IsActive);
    }

    [Fact]
    public void Writing_StartLerp_glides_to_the_current_viewpoint_and_keeps_the_written_value()
    {
        using var e = new GameTestEngine();
        var lerp = Rig(e);
        e.Step();
        lerp.CameraLerp(2);
        e.RunFor(0.3f);
        // Moves the camera 5 units off its viewpoint, so the next start has a distance to cover
        // and cannot finish in its first step.
        lerp.transform.position += new Vector3(0f, 5f, 0f);
        // The setter starts a glide whichever value is written; the value decides whether the
        // clock is reset.
        lerp.StartLerp = false;
        Assert.False(lerp.StartLerp);
        Assert.True(lerp.IsActive);
        Assert.Equal(2, lerp.CurrentIndex);
        // Writing false leaves the glide's clock running on from the last glide.
        Assert.True(lerp.currentLerpTime > 0.1f);
        lerp.StartLerp = true;
        Assert.True(lerp.StartLerp);
        // Writing true starts the clock again: one step has run.
        Assert.True(lerp.currentLerpTime < 0.05f);
    }
}
