using System.Numerics;
using Skidline.Engine;

namespace Skidline.Tests.Levels.Generation;
using Skidline.Scenes.Levels;

/// <summary>
/// Level 4, "Alpine Pass": against the clock over the mountain. A snowy climb onto a narrow ridge road that
/// turns twice above a deep valley, then the long run down to the goal; ice blocks by the road below and
/// an avalanche zone kept closed.
/// </summary>
public static class RecordedLevel04
{
    public static RecordingKit Build(LevelPalette p)
    {
        var k = new RecordingKit(4, "Alpine Pass", p)
            .Objective("Cross the pass and reach the goal before time runs out.\nThe ridge road is narrow - stay on it, the valley is deep!")
            .TimeLimit(38f);
        var valley = new Vector3(30f, 0f, 175f);
        var valleySize = new Vector2(150f, 150f);
        k.GroundAround(new Vector3(30f, 0f, 160f), new Vector2(320f, 440f), valley, valleySize, p.Snow);
        const float floor = -8f;
        k.Drop(new Vector3(valley.X, -3f, valley.Z), new Vector3(valleySize.X, 10f, valleySize.Y));
        k.Cliff(new Vector3(-45.5f, 0f, 100f), new Vector3(-45.5f, 0f, 250f), floor);
        k.Cliff(new Vector3(105.5f, 0f, 100f), new Vector3(105.5f, 0f, 250f), floor);
        k.Cliff(new Vector3(-45f, 0f, 99.5f), new Vector3(105f, 0f, 99.5f), floor);
        k.Cliff(new Vector3(-45f, 0f, 250.5f), new Vector3(105f, 0f, 250.5f), floor);

        k.Start(new Vector3(0f, 0f, -10f), 0f);
        k.Road(new Vector3(0f, 0f, -22f), new Vector3(0f, 0f, 42f), 8f);
        // The climb, the ridge with its two bends, and the way down.
        k.Deck(new Vector3(0f, 0f, 40f), new Vector3(0f, 7f, 100f), 8f, 1f, p.Rock);
        k.DeckPath(8f, 1f, p.Rock, new Vector3(0f, 7f, 100f), new Vector3(0f, 7f, 170f), new Vector3(60f, 7f, 170f), new Vector3(60f, 7f, 250f));
        k.Deck(new Vector3(60f, 7f, 250f), new Vector3(60f, 0f, 310f), 8f, 1f, p.Rock);
        k.Road(new Vector3(60f, 0f, 308f), new Vector3(60f, 0f, 350f), 8f);
        // The ridge itself, narrower than its road, from the valley floor up.
        k.Block("Ridge", new Vector3(0f, -1f, 135f), new Vector3(6f, 14f, 76f), Quat.Euler(0f, 0f, 0f), p.Rock, 5f);
        k.Block("Ridge", new Vector3(30f, -1f, 170f), new Vector3(66f, 14f, 6f), Quat.Euler(0f, 0f, 0f), p.Rock, 5f);
        k.Block("Ridge", new Vector3(60f, -1f, 210f), new Vector3(6f, 14f, 86f), Quat.Euler(0f, 0f, 0f), p.Rock, 5f);
        for (int i = 1; i < 4; i++)
        {
            float h = 7f * i / 4f;
            k.Block("Pillar", new Vector3(0f, h * 0.5f - 0.5f, 40f + 15f * i), new Vector3(1.2f, h, 1.2f), Quat.Euler(0f, 0f, 0f), p.Concrete, 2f);
            k.Block("Pillar", new Vector3(60f, h * 0.5f - 0.5f, 310f - 15f * i), new Vector3(1.2f, h, 1.2f), Quat.Euler(0f, 0f, 0f), p.Concrete, 2f);
        }
        k.Goal(new Vector3(60f, 0f, 330f), 0f, 8f);

        // Ice blocks at the roadside below, ice blocks on the ridge's edge, the avalanche zone.
        k.CrateRow(new Vector3(2.9f, 0f, 20f), Vector3.UnitX, 2, 1.2f, p.Snow);
        k.Frozen(new Vector3(3.4f, 7.8f, 125f), new Vector3(0.8f, 1.6f, 0.8f), p.Snow);
        k.Frozen(new Vector3(30f, 7.8f, 173.4f), new Vector3(0.8f, 1.6f, 0.8f), p.Snow);
        k.Frozen(new Vector3(56.6f, 7.8f, 222f), new Vector3(0.8f, 1.6f, 0.8f), p.Snow);
        k.ClosedArea(new Vector3(-24f, 0f, 62f), new Vector2(22f, 34f));

        // Pines, chalets and a ski hut.
        for (int i = 0; i < 14; i++)
        {
            k.Pine(new Vector3(-12f - (i % 3) * 6f, 0f, -20f + i * 7f), 7f + i % 3, p.Leaves);
            k.Pine(new Vector3(14f + (i % 2) * 7f, 0f, -18f + i * 8f), 6f + i % 4, p.Leaves);
            k.Pine(new Vector3(72f + (i % 3) * 6f, 0f, 262f + i * 7f), 6f + i % 3, p.Leaves);
            k.Pine(new Vector3(44f - (i % 2) * 6f, 0f, 265f + i * 7f), 7f + i % 2, p.Leaves);
        }
        // Forest on the valley floor, far below the ridge road.
        for (int i = 0; i < 16; i++)
        {
            float x = -38f + (i % 8) * 19f + (i / 8) * 7f, z = 110f + (i / 8) * 70f + (i % 3) * 9f;
            if (MathF.Abs(x) < 8f || MathF.Abs(x - 60f) < 8f || MathF.Abs(z - 170f) < 8f) continue;
            k.Pine(new Vector3(x, floor, z), 8f + i % 3, p.Leaves);
        }
        k.Building(new Vector3(30f, 0f, 20f), new Vector3(10f, 6f, 8f), 20f, p.Wood);
        k.Building(new Vector3(-40f, 0f, 10f), new Vector3(8f, 5f, 8f), -10f, p.Wood);
        k.Building(new Vector3(80f, 0f, 330f), new Vector3(14f, 7f, 9f), 0f, p.Wood);

        k.RoutePoints(new Vector3(0f, 0f, -10f), new Vector3(0f, 0f, 40f), new Vector3(0f, 7f, 100f), new Vector3(0f, 7f, 164f), new Vector3(6f, 7f, 170f),
            new Vector3(54f, 7f, 170f), new Vector3(60f, 7f, 176f), new Vector3(60f, 7f, 250f), new Vector3(60f, 0f, 310f), new Vector3(60f, 0f, 330f));
        k.Route.cruiseSpeed = 70f;
        k.Route.speedLimits.AddRange(new[] { 0f, 0f, 55f, 40f, 50f, 40f, 0f });
        return k;
    }
}
