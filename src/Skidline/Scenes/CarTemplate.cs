using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.Engine.Rendering;
using Skidline.Gameplay;
using Skidline.VehicleKit;

namespace Skidline.Scenes;

/// <summary>
/// The car every level spawns: the kit's raycast car (1,200 kg, rear-driven) dressed as a hatchback — painted
/// body and roof, tinted glass, textured tyres, head and tail lights — with its bumpers on breakable joints and
/// the guide arrow riding above it. Tags: "Player" on the root (which holds the chassis collider),
/// "PlayerCollider" on the cabin collider the fail volumes feel, "VehicleBody" on the painted renderers and the
/// bumpers' colliders, "Tyre" on the tyres.
/// </summary>
public static class CarTemplate
{
    public const string RootName = "Player Car", CabinName = "Cabin", ArrowName = "Car Arrow",
        FrontBumperName = "Front Bumper", BodyName = "Body", RearBumperName = "Rear Bumper", HeadlightBeamName = "Headlight Beam";

    /// <summary>The car's materials, shared by every copy (painting one paints them all).</summary>
    public sealed class Materials
    {
        public required Material Paint { get; init; }
        public required Material Glass { get; init; }
        public required Material Tyre { get; init; }
    }

    /// <summary>Builds the template; <paramref name="onScreen"/> are the scene's on-screen controls the copies read.</summary>
    public static GameObject Build(OnScreenCarControls? onScreen, out Materials materials)
    {
        var standard = Shader.Find("Standard")!;
        Material Lit(string name, Color c, float gloss)
        {
            var m = new Material(standard) { name = name, color = c };
            m.SetFloat("_Glossiness", gloss);
            return m;
        }
        // Named with both "Body" (the garage's paint) and "body" (the level's).
        var paint = Lit("Car Body (body paint)", new Color(0.85f, 0.1f, 0.1f), 0.75f);
        var glass = Lit("Car Window Glass", new Color(0.1f, 0.12f, 0.16f, 0.6f), 0.95f);
        glass.transparent = true;
        var tyre = Lit("Car Tyre", Color.white, 0.2f);
        tyre.mainTexture = Assets.WheelTextures.Create(0);
        var trim = Lit("Car Trim", new Color(0.1f, 0.1f, 0.11f), 0.3f);
        var chrome = Lit("Car Chrome", new Color(0.75f, 0.77f, 0.8f), 0.9f);
        var headlight = Lit("Car Headlight", new Color(1f, 0.97f, 0.85f), 0.9f);
        headlight.SetColor("_EmissionColor", new Color(0.55f, 0.52f, 0.42f));
        var taillight = Lit("Car Taillight", new Color(0.7f, 0.05f, 0.05f), 0.8f);
        taillight.SetColor("_EmissionColor", new Color(0.45f, 0.02f, 0.02f));
        var beam = Lit("Car Headlight Beam", new Color(1f, 0.86f, 0.5f, 0.06f), 0f);
        beam.transparent = true;
        beam.SetColor("_EmissionColor", new Color(0.95f, 0.8f, 0.42f));
        var pool = Lit("Car Headlight Pool", new Color(1f, 0.88f, 0.55f, 0.2f), 0f);
        pool.transparent = true;
        pool.SetColor("_EmissionColor", new Color(1f, 0.85f, 0.5f));
        Mesh[] beamCones = { Assets.LightMeshes.Cone(0.12f, 1.2f, 9f), Assets.LightMeshes.Cone(0.1f, 2f, 12f), Assets.LightMeshes.Cone(0.08f, 3f, 15f) };
        var arrowMat = Lit("Guide Arrow", new Color(1f, 0.6f, 0.1f), 0.5f);
        arrowMat.SetColor("_EmissionColor", new Color(0.8f, 0.35f, 0.02f));
        var arrowRim = Lit("Guide Arrow Rim", new Color(0.12f, 0.05f, 0.01f), 0.1f);
        materials = new Materials { Paint = paint, Glass = glass, Tyre = tyre };

        var root = GameObject.CreateTemplate(RootName);
        root.tag = "Player";
        var controller = CarBuilder.Assemble(root, CarSpec.Standard);
        controller.onScreenControls = onScreen;
        root.transform.Find(CabinName)!.gameObject.tag = "PlayerCollider";
        var rb = root.GetComponent<Rigidbody>()!;

        // Body: a lower shell, a sloped bonnet, a boot and the cabin's roof, all in the paint.
        var body = new GameObject(BodyName, root.transform);
        Part("Body Shell", body.transform, Mesh.CreateBox(new Vector3(1.84f, 0.5f, 4.1f)), paint, new Vector3(0f, 0.68f, 0f), Vector3.Zero).tag = "VehicleBody";
        Part("Bonnet", body.transform, Mesh.CreateBox(new Vector3(1.76f, 0.16f, 1.3f)), paint, new Vector3(0f, 0.96f, 1.32f), new Vector3(-4f, 0f, 0f)).tag = "VehicleBody";
        Part("Boot", body.transform, Mesh.CreateBox(new Vector3(1.76f, 0.2f, 0.8f)), paint, new Vector3(0f, 0.98f, -1.6f), Vector3.Zero).tag = "VehicleBody";
        Part("Roof", body.transform, Mesh.CreateBox(new Vector3(1.46f, 0.1f, 1.5f)), paint, new Vector3(0f, 1.47f, -0.3f), Vector3.Zero).tag = "VehicleBody";
        for (int side = -1; side <= 1; side += 2)
            Part("Pillar", body.transform, Mesh.CreateBox(new Vector3(0.08f, 0.52f, 0.1f)), paint, new Vector3(side * 0.72f, 1.2f, -1.02f), Vector3.Zero).tag = "VehicleBody";
        // Glass all round the cabin.
        Part("Windscreen", body.transform, Mesh.CreateBox(new Vector3(1.42f, 0.62f, 0.05f)), glass, new Vector3(0f, 1.19f, 0.66f), new Vector3(-52f, 0f, 0f)).tag = "VehicleBody";
        Part("Rear Window", body.transform, Mesh.CreateBox(new Vector3(1.38f, 0.52f, 0.05f)), glass, new Vector3(0f, 1.2f, -1.1f), new Vector3(35f, 0f, 0f)).tag = "VehicleBody";
        for (int side = -1; side <= 1; side += 2)
            Part("Side Window", body.transform, Mesh.CreateBox(new Vector3(0.05f, 0.42f, 1.55f)), glass, new Vector3(side * 0.74f, 1.2f, -0.2f), Vector3.Zero).tag = "VehicleBody";
        // Lights and trim.
        for (int side = -1; side <= 1; side += 2)
        {
            Part("Headlight", body.transform, Mesh.CreateBox(new Vector3(0.42f, 0.14f, 0.06f)), headlight, new Vector3(side * 0.6f, 0.82f, 2.06f), Vector3.Zero);
            Part("Taillight", body.transform, Mesh.CreateBox(new Vector3(0.4f, 0.14f, 0.06f)), taillight, new Vector3(side * 0.62f, 0.86f, -2.06f), Vector3.Zero);
            // A soft beam: nested cones, faint each, brighter towards the middle where they overlap.
            var beamObject = new GameObject(HeadlightBeamName, body.transform);
            beamObject.transform.SetLocalPositionAndRotation(new Vector3(side * 0.6f, 0.82f, 2.1f), Quat.Euler(4f, side * 3f, 0f));
            for (int layer = 0; layer < 3; layer++)
                Part("Beam Layer", beamObject.transform, beamCones[layer], beam, Vector3.Zero, Vector3.Zero);
            beamObject.SetActive(false);
            Part("Mirror", body.transform, Mesh.CreateBox(new Vector3(0.18f, 0.1f, 0.14f)), trim, new Vector3(side * 0.98f, 1.05f, 0.5f), Vector3.Zero);
        }
        // The light the beams throw on the road ahead: layered pools, faint at the rim and brighter inside.
        var poolObject = new GameObject(HeadlightBeamName, body.transform);
        poolObject.transform.localPosition = new Vector3(0f, 0.07f, 9f);
        var disc = Mesh.CreateCylinder(1f, 0.01f, 32);
        for (int layer = 0; layer < 3; layer++)
        {
            var piece = Part("Light Pool", poolObject.transform, disc, pool, new Vector3(0f, layer * 0.01f, -layer * 1.2f), Vector3.Zero);
            piece.transform.localScale = new Vector3(3.4f - layer * 0.8f, 1f, 7f - layer * 1.8f);
        }
        poolObject.SetActive(false);
        Part("Grille", body.transform, Mesh.CreateBox(new Vector3(0.9f, 0.16f, 0.05f)), chrome, new Vector3(0f, 0.76f, 2.06f), Vector3.Zero);
        body.AddComponent<MergedBodywork>();

        // Bumpers on joints: the front one welded, the rear one welded and hinged, so it hangs before it falls.
        var front = Bumper(FrontBumperName, root, trim, new Vector3(0f, 0.55f, 2.2f));
        var weld = front.AddComponent<FixedJoint>();
        weld.connectedBody = rb;
        weld.breakForce = 90000f;
        front.AddComponent<JointsManager>();
        var rear = Bumper(RearBumperName, root, trim, new Vector3(0f, 0.55f, -2.2f));
        var hinge = rear.AddComponent<HingeJoint>();
        hinge.connectedBody = rb;
        hinge.anchor = new Vector3(0f, 0.1f, 0f);
        hinge.axis = Vector3.UnitX;
        hinge.useLimits = true;
        hinge.limits = new JointLimits { min = -40f, max = 5f };
        hinge.breakForce = 120000f;
        var rearWeld = rear.AddComponent<FixedJoint>();
        rearWeld.connectedBody = rb;
        rearWeld.breakForce = 70000f;
        rear.AddComponent<JointsManager>();

        // Tyres on the kit's wheels.
        var tyreMesh = TyreMesh();
        foreach (var wheel in root.GetComponentsInChildren<CarWheel>(includeInactive: true))
        {
            bool left = wheel.transform.localPosition.X < 0f;
            var t = Part("Tyre", wheel.model!, tyreMesh, tyre, Vector3.Zero, new Vector3(0f, 0f, left ? 90f : -90f));
            t.tag = "Tyre";
        }

        // The guide arrow rides above the roof and turns to the level's target.
        var arrow = new GameObject(ArrowName, root.transform) { tag = "CarArrow" };
        arrow.transform.localPosition = new Vector3(0f, 2.15f, 0f);
        arrow.AddComponent<CarArrow>();
        // A solid arrow with a dark rim: it reads as an arrow from behind, above and the side alike. It lifts its
        // nose a little and is drawn long, so the chase camera behind and above sees its length, not just its end.
        var arrowSolid = Part("Arrow Solid", arrow.transform, Assets.ArrowMesh.Create(), arrowMat, Vector3.Zero, new Vector3(-14f, 0f, 0f));
        arrowSolid.transform.localScale = new Vector3(1.3f, 1.3f, 1.8f);
        var rim = Part("Arrow Outline", arrow.transform, Assets.ArrowMesh.Create(outline: true), arrowRim, Vector3.Zero, new Vector3(-14f, 0f, 0f));
        rim.transform.localScale = new Vector3(1.3f, 1.3f, 1.8f);

        // Skid marks, dust and sparks.
        root.AddComponent<CarEffects>();

        // The bumpers and arrow join the kit's parts on the car's layer.
        CarBuilder.PutOnCarLayer(root);
        return root;
    }

    private static GameObject Bumper(string name, GameObject root, Material material, Vector3 localPosition)
    {
        var go = new GameObject(name, root.transform) { tag = "VehicleBody" };
        go.transform.localPosition = localPosition;
        go.AddComponent<BoxCollider>().size = new Vector3(1.9f, 0.3f, 0.26f);
        var body = go.AddComponent<Rigidbody>();
        body.mass = 12f;
        // Drawn between steps like the body it hangs on; placed at each step, it would run ahead of it and snap back.
        body.interpolation = RigidbodyInterpolation.Interpolate;
        Part(name + " Shape", go.transform, Mesh.CreateBox(new Vector3(1.9f, 0.3f, 0.26f)), material, Vector3.Zero, Vector3.Zero);
        return go;
    }

    private static GameObject Part(string name, Transform parent, Mesh mesh, Material material, Vector3 position, Vector3 euler)
    {
        var go = new GameObject(name, parent);
        go.transform.SetLocalPositionAndRotation(position, Quat.Euler(euler));
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    // A cylinder along y whose caps show the wheel texture and whose side samples the texture's tread ring.
    private static Mesh TyreMesh()
    {
        const int sides = 24;
        var mesh = Mesh.CreateCylinder(0.35f, 0.26f, sides);
        var uv = mesh.uv;
        var v = mesh.vertices;
        for (int i = 0; i < (sides + 1) * 2 && i < uv.Length; i++)
        {
            float a = MathF.Atan2(v[i].Z, v[i].X);
            uv[i] = new Vector2(0.5f + 0.47f * MathF.Cos(a), 0.5f + 0.47f * MathF.Sin(a));
        }
        mesh.uv = uv;
        mesh.name = "Tyre";
        return mesh;
    }
}
