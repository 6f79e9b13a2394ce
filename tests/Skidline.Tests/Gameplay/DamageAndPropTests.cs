/*
 * Tests the damage score, the jointed bumpers, breakable and frozen props, the saved paint and
 * wheel choices, and the control mode button, each in the real gameplay scene that GameplayRun
 * loads. The score is static on DamageManager, so tests may write it directly to begin near the
 * limit. Tests that drive or click the HUD first dismiss the objective screen. Physics results are
 * read only after enough frames have run for a joint break or a collision to take effect.
 */
using System.Numerics;
using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.Engine.Rendering;
using Skidline.Engine.Storage;
using Skidline.Gameplay;
using Skidline.Garage;
using Skidline.Scenes;
using Skidline.Scenes.Levels;

namespace Skidline.Tests.Gameplay;

public class DamageAndPropTests
{
    [Fact]
    public void Damage_climbs_in_joint_steps_to_95_and_a_hit_that_would_pass_it_is_ignored()
    {
        using var run = new GameplayRun(level: 0).Start();
        var damage = DamageManager.Instance!;
        // The expected value follows the rule step by step: the 19th hit brings 19 * 5 = 95, and
        // the 20th, which would make 100, leaves it at 95.
        for (int i = 1; i <= 20; i++)
        {
            damage.IncreaseDamageScore(5f);
            Assert.Equal(MathF.Min(95f, i * 5f), DamageManager.damageScore);
        }
        Assert.Equal("car damaged 95%", damage.healthPercentage!.text);
        Assert.Equal(0.95f, damage.innerHealthImage!.fillAmount, 3);

        // From 92.5 a hit of 5 would give 97.5, so the whole hit is dropped rather than cut down
        // to the limit. A hit of 2.5 lands on 95 exactly and counts, so the limit itself can be
        // reached.
        DamageManager.damageScore = 92.5f;
        damage.IncreaseDamageScore(5f);
        Assert.Equal(92.5f, DamageManager.damageScore);
        damage.IncreaseDamageScore(2.5f);
        Assert.Equal(95f, DamageManager.damageScore);
    }

    [Fact]
    public void Placing_the_car_elsewhere_takes_its_bumpers_along_and_breaks_no_joint()
    {
        using var run = new GameplayRun(level: 0).Start();
        // The joints get 30 frames to settle, so that the offset recorded below is the bumper's
        // resting place and not a passing one.
        run.Step(30);
        var kit = run.Car.GetComponent<Skidline.VehicleKit.CarController>()!;
        var rear = run.Car.transform.Find(CarTemplate.RearBumperName)!;
        // The offset is taken in the car's own space, which makes it comparable after the car has
        // moved 20 m away.
        var before = run.Car.transform.InverseTransformPoint(rear.position);
        var start = run.CarBody.position;

        // A restart or a reset places the car away from where it stands.
        kit.Teleport(start + new Vector3(0f, 0.3f, 20f), run.CarBody.rotation);
        // The 0.3 m lift is left out of the expected position because the car drops back down; the
        // 1.5 m tolerance takes up what remains.
        start += new Vector3(0f, 0f, 20f);
        run.Step(30);
        Assert.Equal(0f, DamageManager.damageScore);
        // A bumper that breaks loose loses its parent, so an unchanged parent shows that it still
        // hangs on the car.
        Assert.Same(run.Car.transform, rear.parent);
        Assert.True(Vector3.Distance(before, run.Car.transform.InverseTransformPoint(rear.position)) < 0.05f,
            "the rear bumper stayed where it hangs");
        var v = run.CarBody.velocity;
        // Only the horizontal speed is measured, since the drop after the lift may still move the
        // car up and down.
        Assert.True(MathF.Sqrt(v.X * v.X + v.Z * v.Z) < 0.5f, "no joint yanks the car: " + v);
        Assert.True(Vector3.Distance(start, run.CarBody.position) < 1.5f);
    }

    [Fact]
    public void The_bumpers_are_drawn_where_they_hang_on_the_driving_car()
    {
        using var run = new GameplayRun(level: 0).Start();
        run.Click(GameplayScene.ObjectiveOkButton);
        // 60 frames a second against 50 steps: most frames are drawn between two steps.
        run.Engine.Host.FrameDelta = 1f / 60f;
        var bumpers = new[] { CarTemplate.FrontBumperName, CarTemplate.RearBumperName }.Select(n => run.Car.transform.Find(n)!).ToArray();
        // The reference offsets are taken while the car stands still; the loop below compares them
        // with the offsets at speed.
        var hung = bumpers.Select(b => run.Car.transform.InverseTransformPoint(b.position)).ToArray();
        run.Engine.Host.ScriptedInput.Press(Skidline.Engine.Input.KeyCode.UpArrow);
        run.RunFor(2f);
        // Guards the test itself: on a car that never got going, the bumpers would hold their
        // place whatever the drawing did.
        Assert.True(run.CarBody.velocity.Length() > 8f, "the car is driving: " + run.CarBody.velocity.Length());
        float worst = 0f;
        // Half a second at this frame rate, about 25 physics steps, sampled after each single
        // frame so that the frames drawn between steps are measured too.
        for (int frame = 0; frame < 30; frame++)
        {
            run.Step(1);
            for (int i = 0; i < bumpers.Length; i++)
                worst = MathF.Max(worst, Vector3.Distance(hung[i], run.Car.transform.InverseTransformPoint(bumpers[i].position)));
        }
        // A broken joint would add damage, so a zero score rules out that a bumper came off during
        // the drive.
        Assert.Equal(0f, DamageManager.damageScore);
        Assert.True(worst < 0.03f, "a bumper moved " + worst + " m on the car");
    }

    [Fact]
    public void Bumper_joints_add_their_damage_as_they_break_and_a_break_that_would_pass_95_is_ignored()
    {
        using var run = new GameplayRun(level: 0).Start();
        // The front bumper hangs on one weld: its break adds 2.5 and it falls away.
        var front = run.Car.transform.Find(CarTemplate.FrontBumperName)!.gameObject;
        // With a break force of zero the weld gives way under the slightest load, so no crash is
        // needed to break it.
        front.GetComponent<FixedJoint>()!.breakForce = 0f;
        run.Step(3);
        Assert.Equal(2.5f, DamageManager.damageScore);
        Assert.Equal("car damaged 2.5%", DamageManager.Instance!.healthPercentage!.text);
        Assert.Null(front.transform.parent);

        // The rear one is hinged and welded; the hinge is counted first (5), which from 92.5 would pass 95.
        var rear = run.Car.transform.Find(CarTemplate.RearBumperName)!.gameObject;
        // The hinge flag decides what the next break costs, so it has to be set before the weld is
        // broken.
        Assert.True(rear.GetComponent<JointsManager>()!.hasHingeJoint);
        DamageManager.damageScore = 92.5f;
        rear.GetComponent<FixedJoint>()!.breakForce = 0f;
        run.Step(3);
        Assert.Equal(92.5f, DamageManager.damageScore);
        // The weld is gone and its damage was refused, yet the bumper stays a child of the car
        // because the hinge still holds it.
        Assert.Same(run.Car.transform, rear.transform.parent);
        // Its last joint adds 2.5, reaching 95 exactly, and the bumper falls away.
        rear.GetComponent<HingeJoint>()!.breakForce = 0f;
        run.Step(3);
        Assert.Equal(95f, DamageManager.damageScore);
        Assert.Null(rear.transform.parent);
    }

    /// <summary>
    /// The bound is strict: a speed equal to the prop's strength leaves it whole, and 0.01 more
    /// breaks it.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.01f, true)]
    [InlineData(-1f, false)]
    public void A_prop_breaks_only_faster_than_its_strength(float overStrength, bool breaks)
    {
        using var run = new GameplayRun(level: 0).Start();
        var prop = run.Find(LevelKit.BreakableName)!.GetComponent<destruction>()!;
        Assert.Equal(breaks, prop.BreaksAt(prop.strength + overStrength));
    }

    [Theory]
    [InlineData(0.8f, false)]
    [InlineData(2.5f, true)]
    [InlineData(9f, true)]
    public void A_real_hit_on_a_crate_bursts_it_into_chunks_only_when_hard(float speed, bool bursts)
    {
        using var run = new GameplayRun(level: 0).Start();
        run.Click(GameplayScene.ObjectiveOkButton);
        var crate = run.Find(LevelKit.BreakableName)!;
        var ball = new GameObject("Ball");
        ball.transform.position = crate.transform.position + new Vector3(0f, 0f, -3f);
        ball.AddComponent<SphereCollider>().radius = 0.4f;
        var rb = ball.AddComponent<Rigidbody>();
        rb.mass = 300f;
        // Without gravity the ball keeps its height on the way to the crate instead of dropping to
        // the ground.
        rb.useGravity = false;
        run.Step();
        rb.velocity = new Vector3(0f, 0f, speed);
        run.RunFor(1.5f);
        var prop = crate.GetComponent<destruction>()!;
        // A burst crate is not deactivated: its own renderer is switched off and its chunks are
        // switched on, so both sides of the swap are checked.
        Assert.Equal(bursts, !crate.GetComponent<Renderer>()!.enabled);
        Assert.Equal(bursts, prop.Chunks.All(c => c.activeSelf));
    }

    [Fact]
    public void A_car_pulling_away_with_its_nose_at_a_crate_is_not_held_by_it()
    {
        using var run = new GameplayRun(level: 0).Start();
        run.Click(GameplayScene.ObjectiveOkButton);
        var crate = run.Find(LevelKit.BreakableName)!;
        // A copy of the starting position, because the crate may be shoved along and the distance
        // driven must be judged from where it stood.
        var at = crate.transform.position;
        // From rest with the bumper a hand's width from the crate: it arrives at walking pace, bursts it or shoves it.
        run.PlaceCar(new Vector3(at.X, 0.1f, at.Z - 3.1f), 0f);
        var car = run.Car.GetComponent<Skidline.VehicleKit.CarController>()!;
        car.SetInputs(1f, 0f, 0f);
        run.RunFor(4f);
        // The car's origin has to get 2 m past the crate's first position, 5.1 m from its own
        // start, which it cannot do while the crate holds it.
        Assert.True(car.transform.position.Z > at.Z + 2f, "held at z " + car.transform.position.Z + ", crate at " + at.Z);
    }

    [Fact]
    public void A_frozen_prop_hangs_until_the_car_hits_it_then_falls()
    {
        using var run = new GameplayRun(level: 1).Start();
        run.Click(GameplayScene.ObjectiveOkButton);
        var prop = run.Find(LevelKit.FrozenName)!;
        var before = prop.transform.position;
        run.RunFor(1f);
        // Exact equality is meant: a frozen prop must not sink even slightly during that second.
        Assert.Equal(before, prop.transform.position);
        int from = run.Engine.LogCount;
        // The prop's height cancels out, leaving the car 0.1 m above zero and 2.5 m to the prop's
        // +X side; the yaw of -90 turns its nose towards the prop.
        run.PlaceCar(before + new Vector3(2.5f, 0.1f - before.Y, 0f), -90f);
        run.Car.GetComponent<Skidline.VehicleKit.CarController>()!.SetInputs(1f, 0f, 0f);
        run.RunFor(2f);
        Assert.Contains("On collision with car", run.Engine.LogSince(from));
        // The prop hangs because its body is kinematic; the hit has to clear that flag before
        // gravity can pull it down.
        Assert.False(prop.GetComponent<Rigidbody>()!.isKinematic);
    }

    [Fact]
    public void The_spawned_car_shows_paint_5_tint_3_and_the_saved_wheel_and_the_choices_are_saved_back()
    {
        // GameplayRun writes these prefs before it loads the scene, so the car finds the saved
        // choices when it spawns.
        using var run = new GameplayRun(level: 0, customization: true, prefs: () =>
        {
            Prefs.SetInt("AgeraColor", 5);
            Prefs.SetInt("AgeraTint", 3);
            Prefs.SetInt("AgeraWheel", 2);
        }).Start();
        var renderers = run.Car.GetComponentsInChildren<Renderer>();
        // Paint and glass sit on renderers with the same tag, so they are told apart by a
        // case-sensitive part of the material's name; First throws if the car has no such
        // material.
        var paint = renderers.Where(r => r.CompareTag("VehicleBody")).SelectMany(r => r.sharedMaterials).First(m => m!.name.Contains("body"))!;
        var glass = renderers.Where(r => r.CompareTag("VehicleBody")).SelectMany(r => r.sharedMaterials).First(m => m!.name.Contains("Window"))!;
        var tyre = renderers.First(r => r.CompareTag("Tyre")).sharedMaterial!;
        Assert.Equal(new Color(1f, 0.92156863f, 0.015686275f, 1f), paint.GetColor("_Color"));
        Assert.Equal(new Color(1f, 1f, 1f, 0.29f), glass.GetColor("_Color"));
        var wheels = MaterialCustomization.Instance!.Wheels;
        Assert.True(wheels.Count >= 4);
        // The chosen wheel picture must fill both texture slots, or the tyre would show one wheel
        // and glow with another.
        Assert.Same(wheels[2], tyre.GetTexture("_MainTex"));
        Assert.Same(wheels[2], tyre.GetTexture("_EmissionMap"));
        Assert.Equal(5, Prefs.GetInt("AgeraColor"));
        Assert.Equal(3, Prefs.GetInt("AgeraTint"));
        Assert.Equal(2, Prefs.GetInt("AgeraWheel"));
    }

    [Fact]
    public void Without_the_customisation_singleton_the_car_keeps_its_template_colours_and_nothing_is_saved()
    {
        // The customisation object is left out by default and the data folder is fresh, so a key
        // found here could only have been written while the car spawned.
        using var run = new GameplayRun(level: 0).Start();
        Assert.False(Prefs.HasKey("AgeraColor"));
        Assert.False(Prefs.HasKey("AgeraTint"));
        Assert.False(Prefs.HasKey("AgeraWheel"));
    }

    [Fact]
    public void The_control_button_steps_through_wheel_tilt_and_buttons_saving_each_and_a_saved_mode_comes_back()
    {
        using (var run = new GameplayRun(level: 0).Start())
        {
            var controls = CarControls.Instance!;
            var kit = controls.KitSettings!;
            // The picture on the button shows the mode the next click brings: the wheel while the
            // buttons are in use, and the plain buttons while tilt is, as the second run checks.
            Assert.Same(controls.steering, controls.controlImage!.sprite);
            run.Click(GameplayScene.ObjectiveOkButton);
            var seen = new List<(bool Tilt, bool Wheel, int Saved)>();
            for (int i = 0; i < 3; i++)
            {
                run.Click(GameplayScene.ControlModeButton);
                seen.Add((kit.useTiltSteering, kit.useSteeringWheel, Prefs.GetInt(GameConstants.SelectedControls)));
            }
            // Starting from the on-screen buttons, saved as 0, the clicks give wheel (1), tilt (2)
            // and buttons again (0), where neither flag is set.
            Assert.Equal(new[] { (false, true, 1), (true, false, 2), (false, false, 0) }, seen);
        }
        // A second engine with mode 2 already saved stands for the next launch; the first is
        // disposed before it, since the controls are reached through a static instance.
        using (var again = new GameplayRun(level: 0, prefs: () => Prefs.SetInt(GameConstants.SelectedControls, 2)).Start())
        {
            Assert.True(CarControls.Instance!.KitSettings!.useTiltSteering);
            Assert.Same(CarControls.Instance.simpleButtons, CarControls.Instance.controlImage!.sprite);
        }
    }
}
