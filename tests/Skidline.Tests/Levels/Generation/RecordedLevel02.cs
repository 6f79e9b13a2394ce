using System.Numerics;

namespace Skidline.Tests.Levels.Generation;
using Skidline.Scenes.Levels;

/// <summary>
/// Level 2, "Harbour Dash": against the clock from the quay to the end of the pier. Crates across the quay,
/// stacked barrels that topple when hit, a jump over a gap in the pier, and the sea all round.
/// </summary>
public static class RecordedLevel02
{
    public static RecordingKit Build(LevelPalette p)
    {
        var k = new RecordingKit(2, "Harbour Dash", p)
            .Objective("Reach the end of the pier before the clock runs out.\nJump the gap - and don't fall into the sea!")
            .TimeLimit(25f);
        // The quay, and the sea round it and the pier.
        k.Ground(new Vector3(0f, 0f, 30f), new Vector2(90f, 110f), p.Concrete, 6f);
        k.Water(new Vector3(0f, -2.6f, 215f), new Vector2(420f, 260f), 5f);

        k.Start(new Vector3(0f, 0f, -10f), 0f);
        k.Road(new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, 85f));
        k.Deck(new Vector3(0f, 0f, 84f), new Vector3(0f, 0f, 168f), 12f, 2.5f);
        k.Ramp(new Vector3(0f, 0f, 152f), 0f, 7f, 14f, 1.6f);
        k.Deck(new Vector3(0f, 0f, 176f), new Vector3(0f, 0f, 335f), 14f, 2.5f);
        // Room to stop after the goal, and a tall buffer at the pier's end that a car cannot climb.
        k.Block("Pier End", new Vector3(0f, 1.6f, 332f), new Vector3(14f, 3.2f, 2f), System.Numerics.Quaternion.Identity, p.Barrier, 1.2f);

        // A line of crates across the quay road; barrels that topple at the quay's edge.
        for (int i = -2; i <= 2; i++)
            k.Breakable(new Vector3(i * 1.5f, 0.7f, 40f), new Vector3(1.4f, 1.4f, 1.4f), 4f);
        k.Frozen(new Vector3(-3.7f, 1f, 70f), new Vector3(1f, 2f, 1f), p.Metal);
        k.Frozen(new Vector3(3.7f, 1f, 76f), new Vector3(1f, 2f, 1f), p.Metal);
        k.Frozen(new Vector3(-4.5f, 1f, 120f), new Vector3(1.2f, 2f, 1.2f), p.Container);

        k.Goal(new Vector3(0f, 0f, 258f), 0f, 13f);

        // Warehouses and containers along the quay.
        k.Building(new Vector3(-28f, 0f, 10f), new Vector3(16f, 8f, 30f), 0f, p.Brick);
        k.Building(new Vector3(28f, 0f, 20f), new Vector3(14f, 10f, 24f), 0f, p.Concrete);
        for (int i = 0; i < 5; i++)
        {
            k.Block("Container", new Vector3(-14f, 1.3f, 50f + i * 7f), new Vector3(2.5f, 2.6f, 6f), System.Numerics.Quaternion.Identity, i % 2 == 0 ? p.Container : p.Brick);
            k.Block("Container", new Vector3(14f, 1.3f, 46f + i * 7f), new Vector3(2.5f, 2.6f, 6f), System.Numerics.Quaternion.Identity, i % 2 == 0 ? p.Brick : p.Container);
        }
        k.Wall(new Vector3(-7f, 0f, -20f), new Vector3(-7f, 0f, 60f));
        k.Wall(new Vector3(7f, 0f, -20f), new Vector3(7f, 0f, 60f));

        k.RoutePoints(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 90f), new Vector3(0f, 0f, 150f), new Vector3(0f, 0f, 258f));
        k.Route.cruiseSpeed = 75f;
        return k;
    }
}
