/*
 * Throws the object's children as paper scraps, restarting each time it is enabled. OnEnable puts
 * them back near the centre and draws a random velocity and spin for each; Update then moves them
 * by those arrays, matched by child index.
 */
using System.Numerics;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Random = Skidline.Engine.Random;

namespace Skidline.Gameplay;

/// <summary>Bits of paper thrown up when shown, falling and tumbling on game time (so they float in slow motion).</summary>
public class Confetti : Behaviour
{
    public float launchSpeed = 9f;
    [NonSerialized] private Vector3[] velocity = Array.Empty<Vector3>();
    [NonSerialized] private Vector3[] spin = Array.Empty<Vector3>();

    public override void OnEnable()
    {
        int n = transform.childCount;
        velocity = new Vector3[n];
        spin = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var c = transform.GetChild(i);
            c.localPosition = new Vector3(Random.Range(-0.5f, 0.5f), 0f, Random.Range(-0.5f, 0.5f));
            velocity[i] = new Vector3(Random.Range(-3f, 3f), launchSpeed * Random.Range(0.7f, 1.2f), Random.Range(-3f, 3f));
            spin[i] = new Vector3(Random.Range(-400f, 400f), Random.Range(-400f, 400f), Random.Range(-400f, 400f));
        }
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        // Both bounds are needed: children may have been added or removed since OnEnable sized the
        // arrays.
        for (int i = 0; i < velocity.Length && i < transform.childCount; i++)
        {
            var c = transform.GetChild(i);
            // Paper falls slowly: gravity against a strong drag.
            velocity[i] += new Vector3(0f, -6f, 0f) * dt;
            // Drag against the pull of 6 limits the fall to about 6 / 1.6 = 3.75 units a second;
            // the clamp stops a long frame from reversing the motion.
            velocity[i] *= MathF.Max(0f, 1f - 1.6f * dt);
            if (c.localPosition.Y < -1f && velocity[i].Y < 0f) velocity[i] = Vector3.Zero;
            c.localPosition += velocity[i] * dt;
            c.Rotate(spin[i] * dt, Space.Self);
        }
    }
}
