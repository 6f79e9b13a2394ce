/*
 * Drives a car on a TestTrack and checks what follows from its motion: where the chase camera
 * stands, how the engine and tyres sound, and how a frozen crate reacts to being hit. Most tests
 * settle the car first, take a baseline at rest, then set inputs and step the physics until the
 * effect can be measured. Bounds are ranges or minimum changes, not exact values, because the
 * results come out of a simulation.
 */
using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.Engine.Rendering;

namespace Skidline.VehicleKit.Tests;

public sealed class CameraAndSoundTests
{
    /// <summary>
    /// Adds the camera before the caller settles the track, so it has those steps to take its place
    /// behind the car.
    /// </summary>
    private static CarChaseCamera Chase(TestTrack t)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.AddComponent<Camera>();
        var chase = go.AddComponent<CarChaseCamera>();
        chase.target = t.Car;
        return chase;
    }

    [Fact]
    public void The_chase_camera_stays_behind_the_car_looking_at_it_and_drops_back_with_speed()
    {
        using var t = new TestTrack();
        var cam = Chase(t).transform;
        t.Settle();
        float slowGap = Vector3.Distance(cam.position, t.Car.transform.position);
        Assert.True(t.ReachSpeed(120f));
        // The gap is measured only after 50 more steps, which give the camera time to drop back.
        t.Step(50);
        var car = t.Car.transform;
        var toCar = car.position - cam.position;
        float fastGap = toCar.Length();
        Assert.True(Vector3.Dot(car.forward, toCar) > 0f, "camera behind the car");
        // A dot product of unit vectors above 0.9 means the car is within about 26 degrees of the
        // view axis. The check before it needs only the sign, so its vector is not normalised.
        Assert.True(Vector3.Dot(cam.forward, Vector3.Normalize(toCar)) > 0.9f, "camera looks at the car");
        Assert.InRange(slowGap, 5f, 8f);
        Assert.True(fastGap > slowGap + 0.5f, $"gap {slowGap:0.0} -> {fastGap:0.0}");
    }

    [Fact]
    public void The_chase_camera_does_not_go_through_a_wall_behind_the_car()
    {
        using var t = new TestTrack();
        var wall = new GameObject("Wall");
        // With a depth of 0.4 the wall reaches from z -3.7 to -3.3, nearer than the gap of 5 to 8
        // that the camera keeps when nothing is in the way.
        wall.transform.position = new Vector3(0, 2, -3.5f);
        wall.AddComponent<BoxCollider>().size = new Vector3(20, 4, 0.4f);
        var cam = Chase(t).transform;
        t.Settle();
        Assert.True(cam.position.Z > -3.3f, "camera at z " + cam.position.Z);
        // The line from 1.2 m above the car's origin to the camera must also be free, which rules
        // out a camera that got past the wall sideways or over it.
        Assert.False(Skidline.Engine.Physics.Physics.Linecast(t.Car.transform.position + Vector3.UnitY * 1.2f, cam.position, out _));
    }

    [Fact]
    public void Engine_pitch_follows_engine_speed_and_the_tyres_squeal_in_a_handbrake_turn()
    {
        using var t = new TestTrack();
        var audio = t.Car.gameObject.AddComponent<CarAudio>();
        t.Settle();
        float idlePitch = audio.engine!.pitch;
        Assert.True(audio.engine.isPlaying);
        Assert.Equal(0f, audio.skid!.volume);
        t.Car.SetInputs(1, 0, 0);
        t.Step(60);
        Assert.True(audio.engine.pitch > idlePitch + 0.3f, $"pitch {idlePitch} -> {audio.engine.pitch}");
        t.ReachSpeed(70f);
        t.Car.SetInputs(0, 0, 1, handbrake: true);
        // The squeal can rise and fade within the turn, so the loudest of the 60 steps is kept,
        // not the last.
        float loudest = 0f;
        for (int i = 0; i < 60; i++)
        {
            t.Step();
            loudest = MathF.Max(loudest, audio.skid.volume);
        }
        Assert.True(loudest > 0.2f, "skid volume " + loudest);
    }
}

/// <summary>The car against the props of a level: frozen props it frees, breakables it hits hard enough.</summary>
public sealed class PropTests
{
    /// <summary>Like a frozen prop: falls once something tagged "Player" hits it; keeps the hit's speed.</summary>
    private sealed class FreeOnPlayerHit : Behaviour
    {
        public int hits;
        public float speed;

        public override void OnCollisionEnter(Collision collision)
        {
            if (!collision.collider.CompareTag("Player")) return;
            // The count is raised after the comparison, so only the first hit stores its speed;
            // later tumbling contacts leave it alone.
            if (hits++ == 0) speed = collision.relativeVelocity.Length();
            GetComponent<Rigidbody>()!.isKinematic = false;
        }
    }

    [Fact]
    public void Driving_into_a_frozen_prop_frees_it_and_reports_the_impact_speed()
    {
        using var t = new TestTrack();
        // Without this tag the crate's watcher ignores the car and never frees the crate.
        t.Car.gameObject.tag = "Player";
        var prop = new GameObject("Crate");
        // The crate's underside hangs at 1.2 - 0.5 = 0.7 m, so it has room to fall once freed.
        prop.transform.position = new Vector3(0, 1.2f, 25f);
        prop.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        var rb = prop.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.mass = 20f;
        var watcher = prop.AddComponent<FreeOnPlayerHit>();
        t.Settle();
        t.Car.SetInputs(1, 0, 0);
        float carSpeed = 0f;
        // The speed is stored only while there is no hit, so it ends as the car's last speed
        // before the impact. If no hit comes, the run stops at the limit of 10 and the hit count
        // check fails.
        t.RunWhile(() => { if (watcher.hits == 0) carSpeed = t.Body.velocity.Length(); return watcher.hits == 0; }, 10f);
        t.Step(100);
        // The first hit frees it; a freed crate that tumbles onto the car again is a new hit.
        Assert.InRange(watcher.hits, 1, 3);
        Assert.False(rb.isKinematic);
        // The car is still accelerating between the last stored speed and the contact, hence the
        // margin of 2.
        Assert.InRange(watcher.speed, 5f, carSpeed + 2f);
        Assert.True(prop.transform.position.Z > 26f, "knocked forward");
        Assert.True(prop.transform.position.Y < 1f, "fell");
    }
}
