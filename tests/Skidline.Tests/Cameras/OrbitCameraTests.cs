/*
 * Tests two orbit cameras by scripting mouse and keyboard input and stepping an engine that each
 * test creates and disposes itself. One camera makes its own target, turns by itself when idle and
 * zooms with the wheel or a key-and-button drag. The other finds the object tagged as player,
 * spins on with fading speed after a drag and moves closer when a wall on its mask stands between.
 * Input is set before a step and its effect is read after it.
 */
using System.Numerics;
using Skidline.Cameras;
using Skidline.Engine;
using Skidline.Engine.Input;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.Engine.Rendering;

namespace Skidline.Tests.Cameras;

public class OrbitCameraTests
{
    /// <summary>
    /// At most one full turn is added or removed before clamping: -370 becomes -10, while -725
    /// becomes only -365, which the wide ±800 limits leave visible. 100 is within a turn, so it is
    /// just clamped to 80.
    /// </summary>
    [Theory]
    [InlineData(-370f, -80f, 80f, -10f)]
    [InlineData(370f, -80f, 80f, 10f)]
    [InlineData(100f, -80f, 80f, 80f)]
    [InlineData(-100f, -20f, 80f, -20f)]
    [InlineData(45f, -20f, 80f, 45f)]
    [InlineData(-725f, -800f, 800f, -365f)]
    public void ClampAngle_wraps_once_then_clamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, DragMouseOrbitDefault.ClampAngle(angle, min, max), 4);

    /// <summary>
    /// The pose is set before the caller adds an orbit component, because CameraRotate reads its
    /// starting angles and target as it is added.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Quaternion rotation)
    {
        var go = new GameObject("Camera");
        var cam = go.AddComponent<Camera>();
        go.transform.SetPositionAndRotation(position, rotation);
        return cam;
    }

    [Fact]
    public void CameraRotate_without_a_target_makes_one_five_ahead_and_keeps_its_distance()
    {
        using var e = new GameTestEngine();
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var orbit = cam.gameObject.AddComponent<CameraRotate>();
        orbit.rotateOnOff = 0f;
        e.Step();
        var target = GameObject.Find("Cam Target");
        Assert.NotNull(target);
        // With no rotation the camera looks along +Z, so five ahead of the origin is (0, 0, 5).
        Assert.Equal(new Vector3(0f, 0f, 5f), target!.transform.position);
        Assert.Same(target.transform, orbit.targetObject);
        e.Step(30);
        Assert.Equal(5f, Vector3.Distance(cam.transform.position, target.transform.position), 3);
        // One target only, however often it is enabled again.
        orbit.enabled = false;
        orbit.enabled = true;
        // Find would return one object even if there were several, so the check goes through all
        // objects with the default tag and counts those with this name.
        Assert.Single(GameObject.FindGameObjectsWithTag("Untagged"), g => g.name == "Cam Target");
    }

    [Fact]
    public void CameraRotate_keeps_only_the_size_of_the_starting_angles()
    {
        using var e = new GameTestEngine();
        var cam = MakeCamera(Vector3.Zero, Quat.Euler(0f, -30f, 0f));
        var orbit = cam.gameObject.AddComponent<CameraRotate>();
        // A yaw of -30 is stored as 30, because the sign is lost when the angle is measured. No
        // frame is stepped, so the value comes from adding the component.
        Assert.Equal(30f, orbit.xDeg, 2);
        Assert.Equal(0f, orbit.yDeg, 2);
    }

    [Fact]
    public void CameraRotate_spins_by_itself_from_the_51st_idle_frame()
    {
        using var e = new GameTestEngine();
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var orbit = cam.gameObject.AddComponent<CameraRotate>();
        // Fifty idle frames still leave the smoothing at zero; the next one starts it.
        e.Step(50);
        Assert.Equal(0f, orbit.idleSmooth);
        float x = orbit.xDeg;
        e.Step();
        Assert.True(orbit.idleSmooth > 0f);
        Assert.True(orbit.xDeg > x);
        e.Step(2000);
        // The turn is at most 0.2 degrees a frame, over 2001 frames counted from the moment x was
        // read. It stays under that limit since the smoothing climbs towards 1 from zero.
        Assert.True(orbit.xDeg - x < 0.2f * 2001 + 1e-3f);
        Assert.InRange(orbit.idleSmooth, 0.99f, 1f);
    }

    [Fact]
    public void CameraRotate_drag_turns_and_resets_the_idle_clock_and_the_wheel_zooms_in_proportion()
    {
        using var e = new GameTestEngine();
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var orbit = cam.gameObject.AddComponent<CameraRotate>();
        // Long enough for the idle turn to be running, so the reset of the timer below is a real
        // change.
        e.Step(80);
        var input = e.Host.ScriptedInput;
        input.PressMouseButton(0);
        e.Step();
        input.MovePointer(input.PointerPosition + new Vector2(50f, 0f));
        float x = orbit.xDeg;
        e.Step();
        // Fifty pixels count as 5 units of mouse movement, times 200 and 0.02, which turns the
        // camera by 20 degrees in one frame.
        Assert.Equal(x + 5f * 200f * 0.02f, orbit.xDeg, 3);
        Assert.Equal(0f, orbit.idleTimer);
        input.ReleaseMouseButton(0);

        // One wheel notch is tried from 10 and then from 5. The step is proportional to the
        // distance, so the first must be twice the second.
        orbit.desiredDistance = 10f;
        input.Wheel(1f);
        e.Step();
        float near10 = 10f - orbit.desiredDistance;
        orbit.desiredDistance = 5f;
        input.Wheel(1f);
        e.Step();
        float near5 = 5f - orbit.desiredDistance;
        Assert.Equal(2f * near5, near10, 3);
    }

    [Fact]
    public void Holding_the_middle_button_without_both_modifiers_falls_through_to_idle()
    {
        using var e = new GameTestEngine();
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var orbit = cam.gameObject.AddComponent<CameraRotate>();
        e.Step();
        var input = e.Host.ScriptedInput;
        input.PressMouseButton(2);
        // Only one of the two modifiers is held, so the frame counts as idle and the timer goes on
        // growing.
        input.Press(KeyCode.LeftAlt);
        float idle = orbit.idleTimer;
        e.Step();
        Assert.True(orbit.idleTimer > idle);
        input.Press(KeyCode.LeftControl);
        idle = orbit.idleTimer;
        input.MovePointer(input.PointerPosition + new Vector2(0f, -40f));
        float d = orbit.desiredDistance;
        e.Step();
        // The zoom drag neither advances nor resets the idle timer; it stays where it was.
        Assert.Equal(idle, orbit.idleTimer);
        Assert.True(orbit.desiredDistance < d);
    }

    /// <summary>
    /// Puts the car at the origin and the camera five behind it, so five is the distance the tests
    /// expect to be kept. The target is left unset for the orbit to find by the Player tag.
    /// </summary>
    private static (DragMouseOrbitDefault Orbit, GameObject Player) DragRig(GameTestEngine e)
    {
        var player = new GameObject("Car") { tag = "Player" };
        player.transform.position = new Vector3(0f, 0f, 0f);
        var cam = MakeCamera(new Vector3(0f, 0f, -5f), Quaternion.Identity);
        var orbit = cam.gameObject.AddComponent<DragMouseOrbitDefault>();
        return (orbit, player);
    }

    [Fact]
    public void DragMouseOrbitDefault_finds_the_player_then_keeps_its_distance()
    {
        using var e = new GameTestEngine();
        var (orbit, player) = DragRig(e);
        e.Step();
        Assert.Same(player.transform, orbit.target);
        e.Step(5);
        Assert.Equal(5f, Vector3.Distance(orbit.transform.position, player.transform.position), 4);
    }

    [Fact]
    public void DragMouseOrbitDefault_pulls_in_past_a_wall_5_then_3_then_1_and_stays()
    {
        using var e = new GameTestEngine();
        var (orbit, player) = DragRig(e);
        var wall = new GameObject("Wall") { layer = 9 };
        // The wall is 0.1 thick around z = -2.05, so its face towards the car is at z = -2, two
        // metres away. Each blocked frame shortens the distance by those two metres: 5, 3, 1. At 1
        // the camera is on the car's side and nothing blocks it.
        wall.transform.position = new Vector3(0f, 0f, -2.05f);
        wall.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 0.1f);
        orbit.Layermask = 1 << 9;
        // This frame finds the target, so the distances are recorded from the next one on.
        e.Step();
        var distances = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            e.Step();
            distances.Add(Vector3.Distance(orbit.transform.position, player.transform.position));
        }
        Assert.Equal(3f, distances[0], 2);
        Assert.Equal(1f, distances[1], 2);
        Assert.Equal(1f, distances[2], 2);
        Assert.Equal(1f, distances[3], 2);
    }

    [Fact]
    public void DragMouseOrbitDefault_ignores_walls_off_its_mask()
    {
        using var e = new GameTestEngine();
        var (orbit, player) = DragRig(e);
        // The wall stays on the default layer and the orbit keeps its default mask, so the camera
        // holds its distance of five although the wall stands in between.
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0f, 0f, -2f);
        wall.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 0.1f);
        e.Step(3);
        Assert.Equal(5f, Vector3.Distance(orbit.transform.position, player.transform.position), 3);
    }

    [Fact]
    public void A_drag_spins_the_orbit_and_the_spin_dies_away_after_release()
    {
        using var e = new GameTestEngine();
        var (orbit, _) = DragRig(e);
        e.Step();
        var input = e.Host.ScriptedInput;
        input.PressMouseButton(0);
        // The press gets a frame of its own before the pointer moves, so the drag has already
        // begun when the movement arrives.
        e.Step();
        Assert.True(orbit.dragging);
        input.MovePointer(input.PointerPosition + new Vector2(40f, 0f));
        e.Step();
        Assert.True(orbit.velocityX > 0f);
        input.ReleaseMouseButton(0);
        e.Step();
        Assert.False(orbit.dragging);
        float v = orbit.velocityX;
        float yaw = orbit.rotationYAxis;
        // Ten frames after release the spin is slower but still turning the camera; only after
        // hundreds more has it practically stopped.
        e.Step(10);
        Assert.True(orbit.velocityX < v);
        Assert.True(orbit.rotationYAxis > yaw);
        e.Step(600);
        Assert.True(MathF.Abs(orbit.velocityX) < 1e-3f);
    }
}
