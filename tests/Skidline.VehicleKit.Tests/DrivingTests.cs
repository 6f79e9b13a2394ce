/*
 * Drives the kit's car on simulated physics and holds its behaviour to measured limits:
 * acceleration, braking, rest, cornering, jumps, walls, repeatability and recovery. A test makes a
 * TestTrack, lets the car settle, then steps it, mostly through RunWhile, whose callback runs
 * before each step to set inputs and gather extremes. Inputs given with SetInputs stay in force
 * until they are set again or released, and ReleaseInputs hands the car back to the keys. Counts
 * of steps are simulated time at 0.02 s each, so 50 steps are one second.
 */
using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.Engine.Input;
using Xunit.Abstractions;

namespace Skidline.VehicleKit.Tests;

/// <summary>The kit's car on the real physics, driven by scripted inputs, headless.</summary>
public sealed class DrivingTests
{
    /// <summary>
    /// Measured figures are written here ahead of the asserts on them, so a failing run still shows
    /// them.
    /// </summary>
    private readonly ITestOutputHelper output;

    public DrivingTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void Full_throttle_reaches_100_kmh_in_4_to_8_seconds_and_tops_out_between_150_and_220()
    {
        using var t = new TestTrack();
        t.Settle();
        float start = t.Time;
        float maxTilt = 0f;
        // RunWhile returns true only when the callback gives false, so this assert means 100 km/h
        // was reached within 20 s. The clock is simulated, so the machine's speed does not change
        // the figure.
        Assert.True(t.RunWhile(() => { t.Car.SetInputs(1, 0, 0); maxTilt = MathF.Max(maxTilt, t.Tilt); return t.SpeedKmh < 100f; }, 20f));
        float to100 = t.Time - start;
        output.WriteLine($"0-100 km/h: {to100:0.00} s, gear {t.Car.gear}, max tilt {maxTilt:0.0}");
        Assert.InRange(to100, 4f, 8f);

        float top = 0f;
        // The full throttle from the last SetInputs is still in force. The callback never gives
        // false, so the whole 50 s are driven and RunWhile's result says nothing.
        t.RunWhile(() => { top = MathF.Max(top, t.SpeedKmh); return true; }, 50f);
        output.WriteLine($"top speed {top:0.0} km/h, gear {t.Car.gear}, rpm {t.Car.engineRpm:0}");
        Assert.InRange(top, 150f, 220f);
        // Straight on: no drift sideways, wheels down.
        Assert.True(MathF.Abs(t.Position.X) < 1f, "drifted to x " + t.Position.X);
        Assert.True(t.Car.allWheelsGrounded);
        Assert.True(maxTilt < 6f, "pitch under acceleration " + maxTilt);
    }

    [Fact]
    public void Braking_from_100_kmh_stops_within_45_metres_in_a_straight_line()
    {
        using var t = new TestTrack();
        t.Settle();
        Assert.True(t.ReachSpeed(100f));
        var from = t.Position;
        float yaw = t.Yaw;
        Assert.True(t.RunWhile(() => { t.Car.SetInputs(0, 1, 0); return t.Body.velocity.Length() > 0.3f; }, 10f));
        float distance = Vector3.Distance(from, t.Position);
        output.WriteLine($"braking distance {distance:0.0} m, heading change {MathF.Abs(t.Yaw - yaw):0.0}");
        // From 100 km/h, or 27.8 m/s, stopping in 45 m takes a mean deceleration of 27.8² / 90,
        // about 8.6 m/s². The lower bound of 20 m rules out a stop harder than about 19 m/s².
        Assert.InRange(distance, 20f, 45f);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(yaw, t.Yaw)) < 3f);
        // Keeping the back pedal down once stopped reverses, gently.
        t.Step(50);
        Assert.InRange(t.Car.forwardSpeed, -12f, -0.5f);
        Assert.Equal(-1, t.Car.gear);
    }

    [Fact]
    public void At_rest_for_ten_seconds_it_moves_less_than_a_centimetre()
    {
        using var t = new TestTrack(new Vector3(3, 0, -2), yaw: 30f);
        t.Settle(2f);
        var p = t.Position;
        var r = t.Body.rotation;
        t.Step(500);
        float moved = Vector3.Distance(p, t.Position);
        output.WriteLine($"moved {moved * 1000:0.00} mm, turned {Quat.Angle(r, t.Body.rotation):0.000} deg");
        Assert.True(moved < 0.01f, "moved " + moved);
        Assert.True(Quat.Angle(r, t.Body.rotation) < 0.2f);
        Assert.True(t.Car.allWheelsGrounded);
    }

    [Fact]
    public void Parked_on_a_slope_it_does_not_slide()
    {
        using var t = new TestTrack(new Vector3(0, 3, 0));
        // A 10-degree slope under the car, rising along +Z.
        var slope = new GameObject("Slope");
        slope.transform.position = new Vector3(0, 1.5f, 0);
        slope.transform.rotation = Quat.Euler(-10f, 0, 0);
        slope.AddComponent<BoxCollider>().size = new Vector3(20, 0.5f, 40);
        // The slope's upper face is at about 1.75 m under the car, which starts at 3 m and so
        // drops onto it first. Settle leaves the inputs at 0, so the car must hold there without
        // the driver braking.
        t.Settle(3f);
        var p = t.Position;
        t.Step(500);
        float moved = Vector3.Distance(p, t.Position);
        output.WriteLine($"slid {moved * 1000:0.0} mm");
        Assert.True(moved < 0.05f, "slid " + moved);
    }

    [Fact]
    public void A_20_metre_circle_at_50_kmh_holds_without_spinning_or_rolling_over()
    {
        // With yaw 0 the car already stands on the circle and faces +Z along its tangent, the
        // centre on its left. At 50 km/h, or 13.9 m/s, the circle asks for 13.9² / 20, about 9.7
        // m/s² sideways.
        using var t = new TestTrack(new Vector3(20, 0, 0));
        t.Settle();
        var centre = Vector3.Zero;
        float maxTilt = 0f, maxRadiusError = 0f, maxSlipAngle = 0f;
        int steps = 0;
        t.RunWhile(() =>
        {
            var pos = t.Position;
            var toCar = new Vector3(pos.X - centre.X, 0, pos.Z - centre.Z);
            float radius = toCar.Length();
            // Anticlockwise seen from above: the tangent is up × radial.
            var radial = toCar / radius;
            var tangent = new Vector3(-radial.Z, 0, radial.X);
            // The lock a 20 m circle needs, corrected by how far off the circle and the tangent the car is.
            var fwd = t.Forward;
            float lockNow = t.Car.SteerLockAt(t.Body.velocity.Length());
            // The arctangent is about 7.7 degrees; divided by the lock at this speed it becomes a
            // share of full steering. With a lock of 15.4 degrees, for example, needed would be
            // 0.5.
            float needed = MathF.Atan(2.7f / 20f) * Mathf.Rad2Deg / lockNow;
            float headingError = fwd.Z * tangent.X - fwd.X * tangent.Z; // positive when the tangent is to the right
            // Left is negative, so -needed is the steady turn. At radius 22 the second term adds
            // -0.16 and turns the car further in; a tangent to the right of the nose adds steering
            // to the right.
            float steer = Math.Clamp(-needed + (radius - 20f) * -0.08f + headingError * 2f, -1f, 1f);
            float speedError = 50f - t.SpeedKmh;
            // At 46 km/h the error of 4 gives 1.2, clamped to full throttle; at 52 km/h it gives a
            // brake of 0.4. The error has one sign at a time, so the two pedals are never pressed
            // together.
            t.Car.SetInputs(Math.Clamp(speedError * 0.3f, 0f, 1f), Math.Clamp(-speedError * 0.2f, 0f, 1f), steer);
            if (steps % 50 == 0) output.WriteLine($"t {t.Time:0.0} speed {t.SpeedKmh:0.0} radius {radius:0.00} steer {steer:0.00}");
            // The car starts from rest, so nothing is judged until the clock, which has also run
            // through Settle, passes 10 s.
            if (t.Time > 10f)
            {
                maxTilt = MathF.Max(maxTilt, t.Tilt);
                maxRadiusError = MathF.Max(maxRadiusError, MathF.Abs(radius - 20f));
                var v = t.Body.velocity;
                // Slip is the angle between where the car moves and where it points, both laid
                // flat. Rounding can lift the dot product of two unit vectors just over 1, where
                // Acos gives NaN; the clamp prevents that.
                float slip = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(new Vector3(v.X, 0, v.Z)), Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z))), -1f, 1f)) * Mathf.Rad2Deg;
                maxSlipAngle = MathF.Max(maxSlipAngle, slip);
                Assert.True(t.SpeedKmh is > 42f and < 58f, $"speed {t.SpeedKmh:0.0} at {t.Time:0.00} s, radius {radius:0.0}");
            }
            steps++;
            return true;
        }, 24f);
        output.WriteLine($"max roll {maxTilt:0.0} deg, radius error {maxRadiusError:0.00} m, slip angle {maxSlipAngle:0.0} deg");
        Assert.True(maxTilt < 10f, "rolled " + maxTilt);
        Assert.True(maxRadiusError < 3f, "left the circle by " + maxRadiusError);
        Assert.True(maxSlipAngle < 12f, "slid " + maxSlipAngle);
        Assert.True(t.Car.allWheelsGrounded);
    }

    [Theory]
    [InlineData(40f, 1f)]
    [InlineData(70f, -1f)]
    [InlineData(100f, 1f)]
    public void A_full_lock_turn_at_speed_does_not_roll_over(float kmh, float direction)
    {
        using var t = new TestTrack();
        t.Settle();
        Assert.True(t.ReachSpeed(kmh));
        float maxTilt = 0f;
        int wheelsUpSteps = 0;
        t.RunWhile(() =>
        {
            t.Car.SetInputs(0.6f, 0, direction);
            maxTilt = MathF.Max(maxTilt, t.Tilt);
            if (!t.Car.allWheelsGrounded) wheelsUpSteps++;
            return true;
        }, 8f);
        output.WriteLine($"{kmh} km/h: max tilt {maxTilt:0.0}, steps with a wheel up {wheelsUpSteps}");
        Assert.True(maxTilt < 15f, "tilted " + maxTilt);
        // Up.Y is the cosine of the tilt, and 0.95 is about 18 degrees. This looks at the end of
        // the run, maxTilt at its steps.
        Assert.True(t.Up.Y > 0.95f);
    }

    [Theory]
    [InlineData(KeyCode.D, true)]
    [InlineData(KeyCode.A, true)]
    [InlineData(KeyCode.D, false)]
    public void A_full_lock_keyboard_tap_at_80_kmh_turns_the_car_less_than_90_degrees_and_it_drives_on(KeyCode key, bool onGrass)
    {
        using var t = new TestTrack();
        if (onGrass) t.Ground.AddComponent<GroundSurface>();
        t.Settle();
        // Settle set the inputs by hand; they are released so that the car listens to the keys
        // below.
        t.Car.ReleaseInputs();
        var input = t.Host.ScriptedInput;
        input.Press(KeyCode.W);
        Assert.True(t.RunWhile(() => t.SpeedKmh < 80f, 30f), "never reached 80 km/h");
        Assert.True(t.Car.Wheels.All(w => w.surface == (onGrass ? SurfaceKind.Grass : SurfaceKind.Asphalt)));
        float heading = t.Yaw, maxTurn = 0f;
        input.Press(key);
        t.Step((int)(0.7f / 0.02f));
        input.Release(key);
        float maxLateTurnRate = 0f, last = t.Yaw;
        // Only the largest turn is kept from these first 1.5 s, since the rate is reset after
        // them. Updating last here makes the first rate of the next loop span a single step.
        t.RunWhile(() =>
        {
            float turn = MathF.Abs(Mathf.DeltaAngle(heading, t.Yaw));
            maxTurn = MathF.Max(maxTurn, turn);
            if (t.Time > 0f) maxLateTurnRate = MathF.Max(maxLateTurnRate, MathF.Abs(Mathf.DeltaAngle(last, t.Yaw)) / 0.02f);
            last = t.Yaw;
            return true;
        }, 1.5f);
        // Once the key is up the car settles: no spin keeps going.
        maxLateTurnRate = 0f;
        t.RunWhile(() =>
        {
            maxTurn = MathF.Max(maxTurn, MathF.Abs(Mathf.DeltaAngle(heading, t.Yaw)));
            // A change of 0.3 degrees in one step is 15 degrees a second, the limit asserted
            // below.
            maxLateTurnRate = MathF.Max(maxLateTurnRate, MathF.Abs(Mathf.DeltaAngle(last, t.Yaw)) / 0.02f);
            last = t.Yaw;
            return true;
        }, 3f);
        output.WriteLine($"{key} on {(onGrass ? "grass" : "asphalt")}: turned {maxTurn:0.0} deg at most, spin after 1.5 s {maxLateTurnRate:0.0} deg/s, speed {t.SpeedKmh:0}");
        Assert.True(maxTurn <= 90f, "turned " + maxTurn);
        // Without this bound a key that did nothing would pass the check above.
        Assert.True(maxTurn > 10f, "the tap steered");
        Assert.True(maxLateTurnRate < 15f, "still spinning at " + maxLateTurnRate + " deg/s");
        Assert.True(t.SpeedKmh > 40f, "kept going at " + t.SpeedKmh);
        Assert.True(t.Up.Y > 0.95f);
    }

    [Fact]
    public void A_ramp_jump_lands_on_its_wheels()
    {
        using var t = new TestTrack();
        // A ramp 30 m ahead rising to 1.5 m, and nothing after it: the car flies and lands on the flat.
        var ramp = new GameObject("Ramp");
        float angle = 15f, length = 6f;
        ramp.transform.rotation = Quat.Euler(-angle, 0, 0);
        // The centre comes to 0.78 - 0.25 = 0.53 m. That puts the upper face almost level with the
        // ground at the low edge, so the car meets no step, and at about 1.54 m at the high edge.
        ramp.transform.position = new Vector3(0, MathF.Sin(angle * Mathf.Deg2Rad) * length * 0.5f - 0.25f, 30f);
        ramp.AddComponent<BoxCollider>().size = new Vector3(6, 0.5f, length);
        t.Settle();
        bool airborne = false, landed = false;
        float maxHeight = 0f, maxTiltAfter = 0f;
        t.RunWhile(() =>
        {
            t.Car.SetInputs(t.SpeedKmh < 70f ? 1f : 0f, 0, 0);
            bool anyDown = false;
            foreach (var w in t.Car.Wheels) anyDown |= w.isGrounded;
            if (!anyDown && t.Position.Z > 30f) airborne = true;
            if (airborne) maxHeight = MathF.Max(maxHeight, t.Position.Y);
            // The ramp ends near z 33, so four wheels down past 36 stand on the flat and not on
            // the ramp.
            if (airborne && t.Car.allWheelsGrounded && t.Position.Z > 36f) landed = true;
            if (landed) maxTiltAfter = MathF.Max(maxTiltAfter, t.Tilt);
            return true;
        }, 12f);
        output.WriteLine($"airborne {airborne}, peak {maxHeight:0.00} m, landed {landed}, tilt after landing {maxTiltAfter:0.0}, up {t.Up.Y:0.000}");
        Assert.True(airborne, "never left the ground");
        Assert.True(maxHeight > 1f);
        Assert.True(landed, "did not land on its wheels");
        Assert.True(t.Up.Y > 0.98f);
        Assert.True(t.Car.allWheelsGrounded);
    }

    [Fact]
    public void At_top_speed_it_does_not_pass_through_a_half_metre_wall()
    {
        using var t = new TestTrack();
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 1.5f, 900f);
        // At 150 km/h the car covers 41.7 × 0.02 = 0.83 m in a step, more than the wall's
        // thickness, so it could be in front of the wall on one step and behind it on the next.
        wall.AddComponent<BoxCollider>().size = new Vector3(30, 3, 0.5f);
        t.Settle();
        float top = 0f, maxZ = float.MinValue;
        t.RunWhile(() =>
        {
            t.Car.SetInputs(1, 0, 0);
            top = MathF.Max(top, t.SpeedKmh);
            // The furthest point is kept, not the last, so a car that passed the wall and came
            // back would still be caught.
            maxZ = MathF.Max(maxZ, t.Position.Z);
            return true;
        }, 45f);
        output.WriteLine($"speed before the wall {top:0} km/h, furthest z {maxZ:0.00}");
        Assert.True(top > 150f);
        Assert.True(maxZ < 900f, "passed the wall: z " + maxZ);
    }

    private static (Vector3 position, Quaternion rotation) RunScript()
    {
        using var t = new TestTrack();
        t.Settle();
        int i = 0;
        t.RunWhile(() =>
        {
            // Inputs follow the count of steps alone, so both runs get the same ones: straight to
            // 4 s, right to 6 s, left to 8 s, then slightly right, with full throttle until 9 s
            // and the brake after it.
            float time = i++ * 0.02f;
            float steer = time < 4f ? 0f : time < 6f ? 0.7f : time < 8f ? -0.5f : 0.2f;
            t.Car.SetInputs(time < 9f ? 1f : 0f, time >= 9f ? 0.8f : 0f, steer, time is > 7f and < 7.5f);
            return true;
        }, 12f);
        return (t.Position, t.Body.rotation);
    }

    [Fact]
    public void Two_runs_of_the_same_script_end_in_the_same_place()
    {
        var a = RunScript();
        var b = RunScript();
        output.WriteLine($"end {a.position}");
        // Compared without a tolerance: the simulation has to repeat itself exactly, not nearly.
        Assert.Equal(a.position, b.position);
        Assert.Equal(a.rotation, b.rotation);
        Assert.True(a.position.Length() > 50f, "the script drove somewhere");
    }
}

/// <summary>Getting the car back on its wheels, and copies of a car template.</summary>
public sealed class RecoveryAndTemplateTests
{
    [Fact]
    public void A_car_on_its_roof_is_put_back_on_its_wheels_after_a_few_seconds()
    {
        using var t = new TestTrack(new Vector3(0, 2, 0));
        t.Body.rotation = Quat.Euler(0, 40, 180);
        t.Car.SetInputs(0, 0, 0);
        // After 1 s the car must still lie on its roof, and 4 s later stand upright, so the
        // recovery falls in between. Rolling by 180 leaves the nose at 40 degrees, and the
        // recovery must keep that heading.
        t.Step(50);
        Assert.True(t.Up.Y < -0.5f, "lying on its roof");
        t.Step(200);
        Assert.True(t.Up.Y > 0.95f, "upright again");
        Assert.True(t.Car.allWheelsGrounded);
        Assert.Equal(40f, t.Yaw, 0);
    }

    [Fact]
    public void R_puts_the_car_back_where_it_last_stood_on_the_road()
    {
        using var t = new TestTrack();
        t.Settle(2f);
        var stood = t.Position;
        // Knocked over and away.
        t.Body.position = new Vector3(15, 3, 7);
        t.Body.rotation = Quat.Euler(0, 0, 90);
        // These 0.8 s are less than the 1 s after which the roof test still finds the car lying
        // there, so it is R that brings the car back and not the recovery by time.
        t.Step(40);
        t.Host.ScriptedInput.Tap(Skidline.Engine.Input.KeyCode.R);
        t.Car.ReleaseInputs();
        t.Step(5);
        Assert.True(Vector3.Distance(new Vector3(stood.X, 0, stood.Z), new Vector3(t.Position.X, 0, t.Position.Z)) < 0.5f, "back at " + t.Position);
        t.Step(100);
        Assert.True(t.Up.Y > 0.98f && t.Car.allWheelsGrounded);
    }

    [Fact]
    public void Copies_of_a_car_template_drive_on_their_own()
    {
        using var t = new TestTrack(new Vector3(0, 0, -50));
        var template = GameObject.CreateTemplate("Car Template");
        CarBuilder.Build("Car", Vector3.Zero, Quaternion.Identity, template.transform);
        var a = Object.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity).GetComponentInChildren<CarController>()!;
        var b = Object.Instantiate(template, new Vector3(-10, 0, 0), Quaternion.Identity).GetComponentInChildren<CarController>()!;
        t.Step(50);
        Assert.Equal(4, a.Wheels.Count);
        Assert.All(a.Wheels, w => Assert.True(w.isGrounded));
        // A copy must hold its own wheel models; a reference still leading to the other copy would
        // move the wrong car's wheels.
        Assert.NotSame(a.Wheels[0].model, b.Wheels[0].model);
        Assert.True(a.Wheels[0].model!.IsChildOf(a.transform));
        Assert.Equal(1200f, a.body!.mass);
        // Only a gets inputs, so b standing still shows that the copies share no input state.
        a.SetInputs(1, 0, 0);
        t.Step(100);
        Assert.True(a.forwardSpeed > 8f);
        Assert.True(MathF.Abs(b.forwardSpeed) < 0.1f);
        // The template itself never woke.
        Assert.Empty(template.GetComponentInChildren<CarController>(true)!.Wheels);
    }
}
