using System.Numerics;
using Skidline.Engine;

namespace Skidline.Tests.Levels.Generation;
using Skidline.Scenes.Levels;

/// <summary>
/// Level 6, "Canal Town": against the clock through an old town of canals. Over the bridge, along the quay
/// a few metres from the water, then flat out for the broken bridge — the only way over the second canal is
/// to jump it.
/// </summary>
public static class RecordedLevel06
{
    public static RecordingKit Build(LevelPalette p)
    {
        var k = new RecordingKit(6, "Canal Town", p)
            .Objective("Reach the market square before time runs out.\nThe second bridge is broken - take the ramp flat out and jump the canal!")
            .TimeLimit(29f);
        // Banks and the two canals between them.
        k.Ground(new Vector3(0f, 0f, 15f), new Vector2(260f, 90f), p.Grass);
        k.Ground(new Vector3(0f, 0f, 114f), new Vector2(260f, 76f), p.Grass);
        k.Ground(new Vector3(0f, 0f, 212f), new Vector2(260f, 96f), p.Grass);
        k.Water(new Vector3(0f, -1.4f, 68f), new Vector2(260f, 16f), 4f);
        k.Water(new Vector3(0f, -1.4f, 158f), new Vector2(260f, 12f), 4f);
        foreach (float z in new[] { 60.5f, 75.5f, 152.5f, 163.5f })
            k.Cliff(new Vector3(-130f, 0f, z), new Vector3(130f, 0f, z), -5.5f);

        k.Start(new Vector3(0f, 0f, -20f), 0f);
        k.RoadPath(9f, new Vector3(0f, 0f, -32f), new Vector3(0f, 0f, 58f));
        k.Deck(new Vector3(0f, 0f, 56f), new Vector3(0f, 0f, 80f), 9f, 0.8f, p.Brick);
        k.Wall(new Vector3(-4.8f, 0f, 59f), new Vector3(-4.8f, 0f, 77f), 0.9f, 0.4f);
        k.Wall(new Vector3(4.8f, 0f, 59f), new Vector3(4.8f, 0f, 77f), 0.9f, 0.4f);
        k.RoadPath(9f, new Vector3(0f, 0f, 78f), new Vector3(0f, 0f, 86f), new Vector3(60f, 0f, 86f), new Vector3(60f, 0f, 152f));
        // The broken bridge: a ramp up to the stump, the far stump, then the square.
        k.Ramp(new Vector3(60f, 0f, 138f), 0f, 8f, 14f, 1.6f);
        k.Block("Bridge Stump", new Vector3(60f, -0.6f, 166f), new Vector3(9f, 1.2f, 4f), Quat.Euler(0f, 0f, 0f), p.Brick, 2f);
        k.RoadPath(9f, new Vector3(60f, 0f, 164f), new Vector3(60f, 0f, 245f));
        k.Goal(new Vector3(60f, 0f, 225f), 0f, 9f);

        // Flower boxes on the quay that topple when hit; a market stall's crates.
        k.Frozen(new Vector3(30f, 0.5f, 80.6f), new Vector3(2.2f, 1f, 0.8f), p.Wood);
        k.Frozen(new Vector3(45f, 0.5f, 80.6f), new Vector3(2.2f, 1f, 0.8f), p.Wood);
        k.CrateRow(new Vector3(-30f, 0f, 86f), Vector3.UnitZ, 4);

        // Houses along the canals, boats, trees, the square's hall.
        var house = new[] { p.Brick, p.Concrete, p.Wood };
        for (int i = 0; i < 8; i++)
        {
            float x = -110f + i * 28f;
            if (MathF.Abs(x) > 12f)
                k.Building(new Vector3(x, 0f, 40f), new Vector3(16f, 8f + i % 3 * 3f, 12f), 0f, house[i % 3]);
            if (MathF.Abs(x - 60f) > 14f)
                k.Building(new Vector3(x, 0f, 130f), new Vector3(16f, 9f + i % 2 * 4f, 14f), 0f, house[(i + 1) % 3]);
            if (MathF.Abs(x - 60f) > 16f)
                k.Building(new Vector3(x, 0f, 190f), new Vector3(18f, 10f + i % 3 * 2f, 14f), 0f, house[(i + 2) % 3]);
            k.Tree(new Vector3(x + 10f, 0f, 100f), 5f + i % 3);
        }
        k.Block("Boat", new Vector3(-40f, -1.1f, 67f), new Vector3(2.6f, 1f, 8f), Quat.Euler(0f, 90f, 0f), p.Wood, 2f);
        k.Block("Boat", new Vector3(25f, -1.1f, 158f), new Vector3(2.4f, 1f, 7f), Quat.Euler(0f, 80f, 0f), p.Container, 2f);
        k.Building(new Vector3(60f, 0f, 262f), new Vector3(36f, 12f, 14f), 0f, p.Brick);

        k.RoutePoints(new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, 79f), new Vector3(7f, 0f, 86f), new Vector3(53f, 0f, 86f),
            new Vector3(60f, 0f, 93f), new Vector3(60f, 0f, 225f));
        k.Route.cruiseSpeed = 82f;
        return k;
    }
}
