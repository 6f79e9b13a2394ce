/*
 * Leaves the car's visible traces by recycling fixed stores instead of allocating while driving.
 * Start builds one mesh for all skid marks and two pools of hidden objects, under a holder created
 * without a parent. LateUpdate reads the wheels' contacts, lays marks with LayMark and dust with
 * Emit, then ages both pools in Animate; OnCollisionEnter only emits sparks, which the next
 * LateUpdate moves. Marks and pools are rings, so a full one overwrites its oldest slot. Until
 * Start has found a CarController, LateUpdate and OnCollisionEnter return at once.
 */
using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.Engine.Rendering;
using Skidline.VehicleKit;

namespace Skidline.Gameplay;

/// <summary>
/// What the car leaves behind and throws up: black skid marks where a tyre slides on asphalt, dust where the
/// tyres run on grass, and sparks where the body hits something hard. All of it is drawn only: none of it
/// touches the physics, and its own random numbers leave the game's untouched.
/// </summary>
public class CarEffects : Behaviour
{
    /// <summary>Tyre slide (m/s) above which a tyre marks the asphalt.</summary>
    public float markSlip = 2.5f;
    /// <summary>Impact speed (m/s) above which a hit throws sparks.</summary>
    public float sparkSpeed = 6f;
    /// <summary>
    /// The wheels share one ring of marks. A segment is longer than 0.3 m, so 700 of them hold at
    /// least 210 m of track before the oldest is overwritten.
    /// </summary>
    public const int MaxMarks = 700, MaxDust = 48, MaxSparks = 40;

    [NonSerialized] private CarController? car;
    [NonSerialized] private GameObject? holder;
    [NonSerialized] private Mesh? marks;
    /// <summary>
    /// Four corners per segment. Slots not yet used stay all zero, so their triangles have no area
    /// and nothing shows.
    /// </summary>
    [NonSerialized] private Vector3[] markVertices = Array.Empty<Vector3>();
    [NonSerialized] private int nextMark, marksLaid;
    /// <summary>
    /// Where each wheel's track last ended; it has meaning only while that wheel's marking flag is
    /// true.
    /// </summary>
    [NonSerialized] private Vector3[] lastMark = Array.Empty<Vector3>();
    [NonSerialized] private bool[] marking = Array.Empty<bool>();
    [NonSerialized] private Puff[] dust = Array.Empty<Puff>(), sparks = Array.Empty<Puff>();
    [NonSerialized] private int nextDust, nextSpark;
    [NonSerialized] private float dustClock;
    [NonSerialized] private readonly System.Random rng = new(20261224);

    /// <summary>
    /// One pool slot. The active flag of Shape's object tells whether the slot is in flight; the
    /// other fields are stale once it is hidden.
    /// </summary>
    private struct Puff
    {
        public Transform? Shape;
        public Vector3 Velocity;
        public float Age, Life, Size;
    }

    /// <summary>Skid mark segments laid so far (for tests).</summary>
    public int MarksLaid => marksLaid;

    /// <summary>Dust puffs and sparks in the air now (for tests).</summary>
    public int DustAlive => Alive(dust);
    public int SparksAlive => Alive(sparks);

    public override void Start()
    {
        car = GetComponent<CarController>();
        holder = new GameObject("Car Effects");
        var standard = Shader.Find("Standard")!;

        var markMaterial = new Material(standard) { name = "Skid Marks", color = new Color(0.05f, 0.05f, 0.055f) };
        markMaterial.SetFloat("_Glossiness", 0.05f);
        markVertices = new Vector3[MaxMarks * 4];
        var normals = new Vector3[MaxMarks * 4];
        var triangles = new int[MaxMarks * 6];
        for (int i = 0; i < MaxMarks; i++)
        {
            for (int k = 0; k < 4; k++) normals[i * 4 + k] = Vector3.UnitY;
            int v = i * 4, t = i * 6;
            // The order matches the corners LayMark writes: segment 2 uses vertices 8 to 11 as 8,
            // 10, 9 and 9, 10, 11. Both triangles face along the contact normal, so changing the
            // order here or there alone would turn faces over.
            triangles[t] = v; triangles[t + 1] = v + 2; triangles[t + 2] = v + 1;
            triangles[t + 3] = v + 1; triangles[t + 4] = v + 2; triangles[t + 5] = v + 3;
        }
        marks = new Mesh { name = "Skid Marks" };
        // Normals and triangles are set once; later only the vertices are replaced, so marks on a
        // slope are still lit as if facing straight up.
        marks.SetData(markVertices, normals, null, triangles);
        var markObject = new GameObject("Skid Marks", holder.transform);
        markObject.AddComponent<MeshFilter>().sharedMesh = marks;
        markObject.AddComponent<MeshRenderer>().sharedMaterial = markMaterial;

        var dustMaterial = new Material(standard) { name = "Dust", color = new Color(0.66f, 0.58f, 0.42f, 0.45f), transparent = true };
        var sparkMaterial = new Material(standard) { name = "Sparks", color = new Color(1f, 0.8f, 0.3f) };
        sparkMaterial.SetColor("_EmissionColor", new Color(1f, 0.65f, 0.15f));
        dust = Pool("Dust", MaxDust, Mesh.CreateSphere(0.5f, 8, 6), dustMaterial);
        sparks = Pool("Spark", MaxSparks, Mesh.CreateBox(new Vector3(0.06f, 0.06f, 0.22f)), sparkMaterial);
    }

    private Puff[] Pool(string name, int count, Mesh mesh, Material material)
    {
        var pool = new Puff[count];
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject(name, holder!.transform);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
            go.SetActive(false);
            pool[i].Shape = go.transform;
        }
        return pool;
    }

    public override void OnDestroy()
    {
        // The holder is not a child of the car, so it has to be destroyed explicitly along with
        // the marks and puffs under it.
        if (holder is not null && holder.IsAlive()) Destroy(holder);
    }

    public override void LateUpdate()
    {
        if (car is null || marks is null) return;
        float dt = Time.deltaTime;
        var wheels = car.Wheels;
        // Sized on the first frame, and again if the wheel count changes; the fresh flags make
        // every wheel start a new track.
        if (lastMark.Length != wheels.Count)
        {
            lastMark = new Vector3[wheels.Count];
            marking = new bool[wheels.Count];
        }
        bool laid = false;
        dustClock += dt;
        // Dust comes in bursts at least 0.05 s apart, whatever the frame rate. At 30 frames a
        // second the clock passes the limit on every second frame, giving 15 bursts a second.
        bool puff = dustClock >= 0.05f;
        if (puff) dustClock = 0f;
        float speed = car.speedKmh / 3.6f;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            bool slides = w.isGrounded && w.surface == SurfaceKind.Asphalt && w.slipSpeed > markSlip;
            // Raised 4.5 cm along the normal so the mark does not lie in the road surface and
            // flicker against it.
            var at = w.contactPoint + w.contactNormal * 0.045f;
            if (slides)
            {
                // 0.09 is 0.3 m squared. Until the tyre has moved that far lastMark stays put, so
                // short steps add up to one segment; the first sliding frame only records the
                // starting point.
                if (marking[i] && Vector3.DistanceSquared(at, lastMark[i]) > 0.09f)
                {
                    LayMark(lastMark[i], at, w.contactNormal);
                    lastMark[i] = at;
                    laid = true;
                }
                else if (!marking[i]) lastMark[i] = at;
                marking[i] = true;
            }
            else marking[i] = false;

            // Grass thrown up behind the tyres: more the faster or the harder they slide.
            if (puff && w.isGrounded && w.surface != SurfaceKind.Asphalt && (speed > 6f || w.slipSpeed > 1.5f) && (!w.steer || w.slipSpeed > 2f))
                Emit(dust, ref nextDust, at, new Vector3(Spread(0.6f), 0.8f + (float)rng.NextDouble() * 0.6f, Spread(0.6f)) - car.transform.forward * MathF.Min(speed, 15f) * 0.08f,
                    0.6f + (float)rng.NextDouble() * 0.5f, 0.35f + MathF.Min(0.5f, speed * 0.02f + w.slipSpeed * 0.05f));
        }
        // One upload per frame covers the segments of all wheels.
        if (laid) marks.SetVertices(markVertices);
        Animate(dust, dt, rise: true);
        Animate(sparks, dt, rise: false);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (car is null || collision.collider.isTrigger) return;
        float hit = collision.relativeVelocity.Length();
        if (hit < sparkSpeed) return;
        // Without contact points the sparks start at the car's own position and fly backwards.
        var point = collision.contactCount > 0 ? collision.GetContact(0).point : transform.position;
        var normal = collision.contactCount > 0 ? collision.GetContact(0).normal : -transform.forward;
        // A 6 m/s hit gives 6 + 7 = 13 sparks. The cap of 20 is half the pool, so two hard hits in
        // a row fit without overwriting each other.
        int count = Math.Min(MaxSparks / 2, 6 + (int)(hit * 1.2f));
        for (int i = 0; i < count; i++)
        {
            var dir = Vector3.Normalize(normal + new Vector3(Spread(1f), 0.4f + (float)rng.NextDouble() * 0.8f, Spread(1f)));
            Emit(sparks, ref nextSpark, point, dir * (3f + (float)rng.NextDouble() * MathF.Min(hit, 12f) * 0.6f), 0.35f + (float)rng.NextDouble() * 0.3f, 1f);
        }
    }

    /// <summary>
    /// Writes a strip 0.22 m wide into the next slot. The two points must differ, or the sideways
    /// direction cannot be normalised; the caller's distance test sees to that, and the caller also
    /// uploads the vertices.
    /// </summary>
    private void LayMark(Vector3 from, Vector3 to, Vector3 up)
    {
        var along = to - from;
        var side = Vector3.Normalize(Vector3.Cross(up, along)) * 0.11f;
        int v = nextMark * 4;
        markVertices[v] = from - side;
        markVertices[v + 1] = from + side;
        markVertices[v + 2] = to - side;
        markVertices[v + 3] = to + side;
        nextMark = (nextMark + 1) % MaxMarks;
        marksLaid++;
    }

    /// <summary>
    /// Takes the next slot even if its puff is still in flight. The ref local matters: Puff is a
    /// struct, so a plain local would change only a copy.
    /// </summary>
    private static void Emit(Puff[] pool, ref int next, Vector3 at, Vector3 velocity, float life, float size)
    {
        ref var p = ref pool[next];
        next = (next + 1) % pool.Length;
        p.Velocity = velocity;
        p.Age = 0f;
        p.Life = life;
        p.Size = size;
        var t = p.Shape!;
        t.position = at;
        t.localScale = Vector3.One * (size * 0.3f);
        t.gameObject.SetActive(true);
    }

    private static void Animate(Puff[] pool, float dt, bool rise)
    {
        for (int i = 0; i < pool.Length; i++)
        {
            ref var p = ref pool[i];
            var t = p.Shape;
            if (t is null || !t.gameObject.activeSelf) continue;
            p.Age += dt;
            // Testing before the division keeps k below 1 and rules out dividing by a zero life.
            if (p.Age >= p.Life)
            {
                t.gameObject.SetActive(false);
                continue;
            }
            float k = p.Age / p.Life;
            if (rise)
            {
                // Dust billows out, drifts up and thins away.
                p.Velocity *= MathF.Max(0f, 1f - 2.5f * dt);
                // With Size 0.5 the scale starts near 0.15, is 0.375 at half life and shrinks to
                // nothing at the end.
                t.localScale = Vector3.One * (p.Size * (0.3f + 1.4f * k) * (1f - k * k));
            }
            else
            {
                // Sparks fly, fall and burn out, pointing where they go.
                p.Velocity += new Vector3(0f, -9.81f, 0f) * dt;
                // Size plays no part here: this replaces the scale Emit set.
                t.localScale = Vector3.One * (1f - k);
                // Below 0.1 m/s the last rotation is kept, as a near-zero velocity gives no usable
                // direction.
                if (p.Velocity.LengthSquared() > 0.01f) t.rotation = Quat.LookRotation(Vector3.Normalize(p.Velocity), Vector3.UnitY);
            }
            t.position += p.Velocity * dt;
        }
    }

    private static int Alive(Puff[] pool)
    {
        int n = 0;
        foreach (var p in pool) if (p.Shape is not null && p.Shape.gameObject.activeSelf) n++;
        return n;
    }

    /// <summary>
    /// A random value from -r up to r; each call uses one draw from rng.
    /// </summary>
    private float Spread(float r) => ((float)rng.NextDouble() * 2f - 1f) * r;
}
