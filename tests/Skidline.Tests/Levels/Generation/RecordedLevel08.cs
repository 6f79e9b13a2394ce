/*
 * Records level 8 through a RecordingKit and returns the kit, from which ToData later makes the
 * level data. One road path fixes the course, and the gates, container stacks and autopilot route
 * are all placed from its centre lines by hand-written offsets. A change to a lane must therefore
 * be carried into each of these.
 */
using System.Numerics;
using Skidline.Engine;

namespace Skidline.Tests.Levels.Generation;
using Skidline.Scenes.Levels;

/// <summary>
/// Level 8, "Container Port": six checkpoints against the clock through the lanes of a container yard — tight
/// turns between the stacks, crates in a lane, loads that drop when clipped — and a last run along the
/// quay's edge with the sea a couple of metres away.
/// </summary>
public static class RecordedLevel08
{
    public static RecordingKit Build(LevelPalette p)
    {
        var k = new RecordingKit(8, "Container Port", p)
            .Objective("Find the 6 checkpoints in the container yard before time runs out.\nThe last lane runs along the quay - don't end up in the harbour!")
            .TimeLimit(42f);
        // The concrete reaches x = -5 + 85 = 80, where the water begins. The quay lane is centred
        // on x = 74 and 9 m wide, so its outer edge at 78.5 leaves 1.5 m of quay.
        k.Ground(new Vector3(-5f, 0f, 100f), new Vector2(170f, 280f), p.Concrete, 6f);
        k.Water(new Vector3(160f, -1.6f, 100f), new Vector2(160f, 400f), 5f);
        k.Cliff(new Vector3(80.5f, 0f, -40f), new Vector3(80.5f, 0f, 240f), -7f);

        k.Start(new Vector3(-60f, 0f, -10f), 0f);
        k.RoadPath(9f, new Vector3(-60f, 0f, -22f), new Vector3(-60f, 0f, 60f), new Vector3(0f, 0f, 60f), new Vector3(0f, 0f, 130f),
            new Vector3(74f, 0f, 130f), new Vector3(74f, 0f, 200f), new Vector3(10f, 0f, 200f));
        k.CheckpointChain(9f,
            (new Vector3(-60f, 0f, 30f), 0f),
            (new Vector3(-30f, 0f, 60f), 90f),
            (new Vector3(0f, 0f, 98f), 0f),
            (new Vector3(40f, 0f, 130f), 90f),
            (new Vector3(74f, 0f, 168f), 0f),
            (new Vector3(40f, 0f, 200f), -90f));

        // The stacks that make the lanes.
        var red = new Skidline.Engine.Rendering.Material(p.Container) { name = "Container Red" };
        // The kit accepts these copies by their names, which it maps to the container surface, and
        // keeps the colour it sees at first use. Renaming one here without changing the kit makes
        // recording throw.
        red.color = new Skidline.Engine.Rendering.Color(0.7f, 0.18f, 0.12f);
        var green = new Skidline.Engine.Rendering.Material(p.Container) { name = "Container Green" };
        green.color = new Skidline.Engine.Rendering.Color(0.2f, 0.5f, 0.3f);
        var colours = new[] { (p.Container, red), (red, green), (green, p.Container) };
        int n = 0;
        // The counter n is shared by all the loops below, and the colour pair is read before n++
        // moves it on. Pair and height thus go in step: the fifth stack has n = 4, so it gets pair
        // 1 (red, green) and 1 + 4 % 3 = 2 levels. Adding or reordering a stack changes the look
        // of those after it.
        void Stack(float x, float z, float yaw) { var (a, b) = colours[n % 3]; k.ContainerStack(new Vector3(x, 0f, z), yaw, 1 + n++ % 3, a, b); }
        // Stacks stand 6.25 m either side of the lane's centre line, 1.75 m beyond the road edge.
        // The loops stop short of the corners so that the crossing lanes stay open.
        for (float z = -14f; z <= 44f; z += 7f) { Stack(-66.25f, z, 0f); Stack(-53.75f, z, 0f); }
        for (float x = -44f; x <= -14f; x += 7f) { Stack(x, 66.25f, 90f); Stack(x, 53.75f, 90f); }
        for (float z = 76f; z <= 116f; z += 7f) { Stack(-6.25f, z, 0f); Stack(6.25f, z, 0f); }
        for (float x = 16f; x <= 58f; x += 7f) { Stack(x, 136.25f, 90f); Stack(x, 123.75f, 90f); }
        for (float z = 146f; z <= 186f; z += 7f) Stack(67.75f, z, 0f);
        for (float x = 22f; x <= 58f; x += 7f) Stack(x, 206.25f, 90f);

        // Crates in a lane, loads hanging at the lane sides, cranes on the quay.
        k.CrateRow(new Vector3(3f, 0f, 80f), Vector3.UnitX, 2);
        k.Frozen(new Vector3(-55.2f, 1.2f, 52f), new Vector3(1.2f, 2.4f, 1.2f), p.Metal);
        k.Frozen(new Vector3(5.2f, 1.2f, 122f), new Vector3(1.2f, 2.4f, 1.2f), p.Metal);
        k.Frozen(new Vector3(69.6f, 1.2f, 194f), new Vector3(1.2f, 2.4f, 1.2f), p.Metal);
        for (int i = 0; i < 3; i++)
        {
            float z = 20f + i * 70f;
            // Legs 18 m high centred on y = 9 stand on the ground, and at x = 79.2 to 80 they fit
            // between the road and the quay edge.
            k.Block("Crane Leg", new Vector3(79.6f, 9f, z - 6f), new Vector3(0.8f, 18f, 0.8f), Quat.Euler(0f, 0f, 0f), p.Barrier, 1.5f);
            k.Block("Crane Leg", new Vector3(79.6f, 9f, z + 6f), new Vector3(0.8f, 18f, 0.8f), Quat.Euler(0f, 0f, 0f), p.Barrier, 1.5f);
            // The boom spans x = 72 to 108, over the quay and out above the water; its underside
            // at 17.9 overlaps the leg tops by 0.1 m.
            k.Block("Crane Boom", new Vector3(90f, 18.5f, z), new Vector3(36f, 1.2f, 2f), Quat.Euler(0f, 0f, 0f), p.Barrier, 1.5f);
        }
        k.Building(new Vector3(-30f, 0f, 160f), new Vector3(40f, 12f, 30f), 0f, p.Metal);
        k.Building(new Vector3(-40f, 0f, 10f), new Vector3(16f, 8f, 30f), 0f, p.Brick);

        k.RoutePoints(new Vector3(-60f, 0f, -10f), new Vector3(-60f, 0f, 53f), new Vector3(-53f, 0f, 60f), new Vector3(-7f, 0f, 60f),
            new Vector3(0f, 0f, 67f), new Vector3(0f, 0f, 123f), new Vector3(7f, 0f, 130f), new Vector3(67f, 0f, 130f),
            new Vector3(74f, 0f, 137f), new Vector3(74f, 0f, 193f), new Vector3(67f, 0f, 200f), new Vector3(15f, 0f, 200f));
        // The twelve route points make eleven legs, and the limits below hold one entry per leg:
        // 27 for the five diagonal corner legs, 0 for the straights. A point added to the route
        // needs its own entry at the same place in the list.
        k.Route.cruiseSpeed = 72f;
        // Slow for each turn between the stacks.
        k.Route.speedLimits.AddRange(new[] { 0f, 27f, 0f, 27f, 0f, 27f, 0f, 27f, 0f, 27f, 0f });
        return k;
    }
}
