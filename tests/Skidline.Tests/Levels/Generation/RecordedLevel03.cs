using System.Numerics;
using Skidline.Engine;

namespace Skidline.Tests.Levels.Generation;
using Skidline.Scenes.Levels;

/// <summary>
/// Level 3, "Quarry Rim": no clock, four checkpoints on a dirt road that runs right along the lip of an open
/// quarry. Crates on the site road, boulders balanced on the rim, and a long way down for anyone who cuts
/// a corner.
/// </summary>
public static class RecordedLevel03
{
    public static RecordingKit Build(LevelPalette p)
    {
        var k = new RecordingKit(3, "Quarry Rim", p)
            .Objective("Drive round the quarry through the 4 checkpoints.\nThe road runs along the edge - one slip and it's a long way down!");
        var pit = new Vector3(0f, 0f, 95f);
        var pitSize = new Vector2(56f, 90f);
        k.GroundAround(new Vector3(0f, 0f, 80f), new Vector2(280f, 300f), pit, pitSize, p.Dirt);
        // The pit: rock faces all round and the drop filling it.
        const float floor = -14f;
        k.Cliff(new Vector3(-28.5f, 0f, 50f), new Vector3(-28.5f, 0f, 140f), floor);
        k.Cliff(new Vector3(28.5f, 0f, 50f), new Vector3(28.5f, 0f, 140f), floor);
        k.Cliff(new Vector3(-28f, 0f, 49.5f), new Vector3(28f, 0f, 49.5f), floor);
        k.Cliff(new Vector3(-28f, 0f, 140.5f), new Vector3(28f, 0f, 140.5f), floor);
        k.Drop(new Vector3(0f, floor * 0.5f - 1f, 95f), new Vector3(pitSize.X, -floor - 2f, pitSize.Y));
        for (int i = 0; i < 6; i++)
            k.Block("Spoil", new Vector3(-18f + i * 7f, floor + 1f, 70f + (i % 3) * 22f), new Vector3(5f, 3f, 6f), Quat.Euler(0f, i * 27f, 0f), p.Rock, 4f);

        k.Start(new Vector3(-33f, 0f, -8f), 0f);
        k.RoadPath(9f, new Vector3(-33f, 0f, -20f), new Vector3(-33f, 0f, 145f), new Vector3(33f, 0f, 145f), new Vector3(33f, 0f, 45f), new Vector3(-40f, 0f, 45f));
        k.Ramp(new Vector3(-33f, 0f, 18f), 0f, 6f, 8f, 0.9f);
        k.CheckpointChain(9f,
            (new Vector3(-33f, 0f, 90f), 0f),
            (new Vector3(0f, 0f, 145f), 90f),
            (new Vector3(33f, 0f, 100f), 180f),
            (new Vector3(-5f, 0f, 45f), -90f));

        // Crates on the site road's verge, and boulders balanced on the rim that tip in when knocked.
        k.CrateRow(new Vector3(15f, 0f, 48.2f), Vector3.UnitZ, 2);
        k.Frozen(new Vector3(-28.6f + 0.9f, 1.1f, 118f), new Vector3(1.6f, 2.2f, 1.6f), p.Rock);
        k.Frozen(new Vector3(28.6f - 0.9f, 1.1f, 70f), new Vector3(1.6f, 2.2f, 1.6f), p.Rock);
        k.Frozen(new Vector3(12f, 1.1f, 140.5f - 0.9f), new Vector3(1.6f, 2.2f, 1.6f), p.Rock);

        // Outer barriers, the site office, stockpiles and a few trees.
        k.Wall(new Vector3(-38.5f, 0f, -10f), new Vector3(-38.5f, 0f, 150f));
        k.Wall(new Vector3(-38f, 0f, 150.5f), new Vector3(38f, 0f, 150.5f));
        k.Wall(new Vector3(38.5f, 0f, 150f), new Vector3(38.5f, 0f, 40f));
        k.Building(new Vector3(-52f, 0f, 10f), new Vector3(10f, 4f, 6f), 0f, p.Container);
        k.Building(new Vector3(-52f, 0f, 22f), new Vector3(10f, 4f, 6f), 0f, p.Metal);
        k.Building(new Vector3(55f, 0f, 20f), new Vector3(18f, 7f, 14f), 15f, p.Concrete);
        for (int i = 0; i < 5; i++)
            k.Block("Stockpile", new Vector3(-60f - i * 3f, 1.5f, 60f + i * 18f), new Vector3(9f, 3f + i % 2, 9f), Quat.Euler(0f, 45f + i * 10f, 0f), i % 2 == 0 ? p.Sand : p.Rock, 4f);
        for (int i = 0; i < 10; i++)
        {
            k.Tree(new Vector3(-75f + (i % 3) * 6f, 0f, -20f + i * 20f), 6f + i % 3);
            k.Tree(new Vector3(62f + (i % 2) * 8f, 0f, 60f + i * 12f), 5f + i % 4);
        }

        k.RoutePoints(new Vector3(-33f, 0f, -8f), new Vector3(-33f, 0f, 145f), new Vector3(33f, 0f, 145f), new Vector3(33f, 0f, 45f), new Vector3(-30f, 0f, 45f));
        k.Route.cruiseSpeed = 65f;
        return k;
    }
}
