using System.Numerics;

namespace Skidline.Tests.Levels.Generation;
using Skidline.Scenes.Levels;

/// <summary>
/// Level 1, "Lakeside Loop": a first drive with no clock. Three checkpoints along a country road that bends
/// round a lake; a kicker ramp, a wall of crates to burst through, and the lake to keep out of.
/// </summary>
public static class RecordedLevel01
{
    public static RecordingKit Build(LevelPalette p)
    {
        var k = new RecordingKit(1, "Lakeside Loop", p)
            .Objective("Drive through the 3 checkpoints.\nSmash the crates, jump the ramp - and keep out of the lake!");
        var lake = new Vector3(-32f, 0f, 150f);
        var lakeSize = new Vector2(44f, 70f);
        k.GroundAround(new Vector3(0f, 0f, 120f), new Vector2(420f, 420f), lake, lakeSize, p.Grass);
        k.Water(lake + new Vector3(0f, -1.2f, 0f), lakeSize, 4f);

        k.Start(new Vector3(0f, 0f, 0f), 0f);
        k.Road(new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, 114f));
        k.Road(new Vector3(0f, 0f, 106f), new Vector3(42f, 0f, 176f), lift: 0.03f);
        k.Road(new Vector3(42f, 0f, 170f), new Vector3(42f, 0f, 290f), lift: 0.02f);

        k.Ramp(new Vector3(0f, 0f, 26f), 0f, 6f, 9f, 1.1f);
        k.CheckpointChain(10f,
            (new Vector3(0f, 0f, 72f), 0f),
            (new Vector3(21f, 0f, 141f), 31f),
            (new Vector3(42f, 0f, 250f), 0f));
        for (int i = -1; i <= 1; i++)
            k.Breakable(new Vector3(i * 1.3f, 0.6f, 96f), new Vector3(1.2f, 1.2f, 1.2f));
        // A second row behind the first rather than a stack: a crate left on top of a broken one would hover.
        k.Breakable(new Vector3(-0.65f, 0.6f, 98f), new Vector3(1.2f, 1.2f, 1.2f));
        k.Breakable(new Vector3(0.65f, 0.6f, 98f), new Vector3(1.2f, 1.2f, 1.2f));
        k.Breakable(new Vector3(44f, 0.6f, 205f), new Vector3(1.2f, 1.2f, 1.2f));
        k.Breakable(new Vector3(40f, 0.6f, 212f), new Vector3(1.2f, 1.2f, 1.2f));

        // Barriers keep the first stretch honest; the lake side is open.
        k.Wall(new Vector3(8f, 0f, 0f), new Vector3(8f, 0f, 60f));
        k.Wall(new Vector3(50f, 0f, 180f), new Vector3(50f, 0f, 280f));
        for (int i = 0; i < 14; i++)
        {
            float z = -10f + i * 22f;
            k.Tree(new Vector3(-14f - (i % 3) * 5f, 0f, z), 5f + (i % 4));
            k.Tree(new Vector3(20f + (i % 2) * 6f, 0f, z + 9f), 6f + (i % 3));
        }
        k.Building(new Vector3(-30f, 0f, 30f), new Vector3(10f, 6f, 12f), 10f, p.Brick);
        k.Building(new Vector3(70f, 0f, 240f), new Vector3(14f, 9f, 10f), -8f, p.Concrete);
        k.Building(new Vector3(30f, 0f, 300f), new Vector3(24f, 5f, 8f), 0f, p.Brick);

        k.RoutePoints(
            new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 72f), new Vector3(0f, 0f, 100f), new Vector3(8f, 0f, 116f),
            new Vector3(21f, 0f, 141f), new Vector3(38f, 0f, 166f), new Vector3(42f, 0f, 185f), new Vector3(42f, 0f, 250f));
        k.Route.cruiseSpeed = 60f;
        return k;
    }
}
