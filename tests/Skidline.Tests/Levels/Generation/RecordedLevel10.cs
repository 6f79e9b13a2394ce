/*
 * Records level 10 through a RecordingKit and returns it for ToData to turn into level data. Two
 * long rims run along z with the river between them; the course starts on the west rim, crosses to
 * the east, jumps the side ravine and crosses back. Ground, drops, cliffs, ramp and scenery all
 * repeat the same edges (x = 10 and 70 on either side, z = 130 and 142 for the ravine), so these
 * numbers have to change together.
 */
using System.Numerics;
using Skidline.Engine;

namespace Skidline.Tests.Levels.Generation;
using Skidline.Scenes.Levels;

/// <summary>
/// Level 10, "Canyon Gauntlet": seven checkpoints against a hard clock along the rims of a river canyon. Two
/// narrow bridges, a jump over a side ravine, a rockfall closing half the road by the lip, and sheer drops
/// beyond both rims.
/// </summary>
public static class RecordedLevel10
{
    public static RecordingKit Build(LevelPalette p)
    {
        var k = new RecordingKit(10, "Canyon Gauntlet", p)
            .Objective("Run the canyon gauntlet: 7 checkpoints against the clock.\nBridges, a ravine to jump, a rockfall on the rim - and the river far below!")
            .TimeLimit(34f);
        // Two rims, the river between, the side ravine on the east rim, sheer drops outside.
        k.Ground(new Vector3(-40f, 0f, 135f), new Vector2(60f, 330f), p.Dirt);
        // The east rim is two slabs, ending at z = 130 and starting again at 142, which opens the
        // 12 m ravine. The west rim is one piece.
        k.Ground(new Vector3(40f, 0f, 50f), new Vector2(60f, 160f), p.Dirt);
        k.Ground(new Vector3(40f, 0f, 221f), new Vector2(60f, 158f), p.Dirt);
        k.Water(new Vector3(0f, -16f, 135f), new Vector2(20f, 330f), 4f);
        // This volume fills the ravine from y = -15 to -1, so its bottom matches the -15 of the
        // ravine cliffs. The outer drops reach -18, as their cliffs do.
        k.Drop(new Vector3(40f, -8f, 136f), new Vector3(60f, 14f, 12f));
        k.Drop(new Vector3(-95f, -10f, 135f), new Vector3(50f, 16f, 330f));
        k.Drop(new Vector3(95f, -10f, 135f), new Vector3(50f, 16f, 330f));
        k.Cliff(new Vector3(-10.5f, 0f, -30f), new Vector3(-10.5f, 0f, 300f), -20f);
        k.Cliff(new Vector3(10.5f, 0f, -30f), new Vector3(10.5f, 0f, 300f), -20f);
        k.Cliff(new Vector3(-70.5f, 0f, -30f), new Vector3(-70.5f, 0f, 300f), -18f);
        k.Cliff(new Vector3(70.5f, 0f, -30f), new Vector3(70.5f, 0f, 300f), -18f);
        k.Cliff(new Vector3(10f, 0f, 130.5f), new Vector3(70f, 0f, 130.5f), -15f);
        k.Cliff(new Vector3(10f, 0f, 141.5f), new Vector3(70f, 0f, 141.5f), -15f);

        k.Start(new Vector3(-17f, 0f, -15f), 0f);
        k.RoadPath(8f, new Vector3(-17f, 0f, -26f), new Vector3(-17f, 0f, 60f));
        // The rims end at x = -10 and 10, so the bridge rests 3 m on each and stops at the inner
        // edge of the rim roads.
        k.Deck(new Vector3(-13f, 0f, 60f), new Vector3(13f, 0f, 60f), 8f, 0.8f, p.Wood);
        k.RoadPath(8f, new Vector3(17f, 0f, 60f), new Vector3(17f, 0f, 130f));
        // The ramp ends at 116 + 14 = 130, right on the ravine's lip.
        k.Ramp(new Vector3(17f, 0f, 116f), 0f, 7f, 14f, 1.6f);
        k.RoadPath(8f, new Vector3(17f, 0f, 142f), new Vector3(17f, 0f, 215f));
        k.Deck(new Vector3(13f, 0f, 215f), new Vector3(-13f, 0f, 215f), 8f, 0.8f, p.Wood);
        k.RoadPath(8f, new Vector3(-17f, 0f, 215f), new Vector3(-17f, 0f, 300f));
        // These four short pieces join the rim roads to the bridges. Each starts at the outer road
        // edge (17 + 4 = 21) and ends 1 m past the rim, over the deck.
        k.RoadPath(8f, new Vector3(-21f, 0f, 60f), new Vector3(-9f, 0f, 60f));
        k.RoadPath(8f, new Vector3(9f, 0f, 60f), new Vector3(21f, 0f, 60f));
        k.RoadPath(8f, new Vector3(9f, 0f, 215f), new Vector3(21f, 0f, 215f));
        k.RoadPath(8f, new Vector3(-21f, 0f, 215f), new Vector3(-9f, 0f, 215f));
        // The rockfall: half the east rim road closed, right by the lip.
        k.ClosedArea(new Vector3(19.5f, 0f, 181f), new Vector2(4.5f, 12f));
        // The closed area covers x = 17.25 to 21.75, leaving 4.25 m of the road that spans 13 to
        // 21. The rocks are centred beyond it, off the road.
        for (int i = 0; i < 4; i++)
            k.Block("Fallen Rock", new Vector3(23.5f + (i % 2) * 2f, 0.9f, 176f + i * 3f), new Vector3(2.2f, 1.8f, 2f), Quat.Euler(0f, i * 35f, 0f), p.Rock, 2f);

        k.CheckpointChain(8f,
            (new Vector3(-17f, 0f, 25f), 0f),
            (new Vector3(0f, 0f, 60f), 90f),
            (new Vector3(17f, 0f, 100f), 0f),
            (new Vector3(17f, 0f, 160f), 0f),
            (new Vector3(0f, 0f, 215f), -90f),
            (new Vector3(-17f, 0f, 250f), 0f),
            (new Vector3(-17f, 0f, 285f), 0f));

        // A stack of crates by the start, boulders on the lips, scrub and mesas.
        k.CrateRow(new Vector3(-23.5f, 0f, 8f), Vector3.UnitZ, 5);
        k.Frozen(new Vector3(-11.6f, 1.1f, 40f), new Vector3(1.4f, 2.2f, 1.4f), p.Rock);
        k.Frozen(new Vector3(11.6f, 1.1f, 95f), new Vector3(1.4f, 2.2f, 1.4f), p.Rock);
        k.Frozen(new Vector3(-11.6f, 1.1f, 265f), new Vector3(1.4f, 2.2f, 1.4f), p.Rock);
        for (int i = 0; i < 9; i++)
        {
            float z = -20f + i * 36f;
            // The centre stays at y = 4 while the height grows, so taller mesas also sink deeper:
            // 8 m spans 0 to 8, 17 m spans -4.5 to 12.5.
            k.Block("Mesa", new Vector3(-50f - (i % 3) * 4f, 4f, z), new Vector3(12f, 8f + i % 4 * 3f, 14f), Quat.Euler(0f, i * 23f, 0f), p.Rock, 6f);
            // Leaves out i = 4, where z = 124 would put the mesa at 136, in the middle of the
            // ravine.
            if (MathF.Abs(z - 136f) > 14f)
                k.Block("Mesa", new Vector3(50f + (i % 2) * 5f, 4f, z + 12f), new Vector3(12f, 10f + i % 3 * 3f, 12f), Quat.Euler(0f, i * 31f, 0f), p.Rock, 6f);
            k.Tree(new Vector3(-28f, 0f, z + 8f), 3.5f + i % 2);
            k.Tree(new Vector3(30f, 0f, z + 20f), 3f + i % 3);
        }

        // The points at x = 14.3 steer through the open strip beside the rockfall, from 1 m before
        // the closed area (z = 174) to 1 m after it (188).
        k.RoutePoints(new Vector3(-17f, 0f, -15f), new Vector3(-17f, 0f, 53f), new Vector3(-10f, 0f, 60f), new Vector3(10f, 0f, 60f),
            new Vector3(17f, 0f, 67f), new Vector3(17f, 0f, 168f), new Vector3(14.3f, 0f, 174f), new Vector3(14.3f, 0f, 188f),
            new Vector3(17f, 0f, 194f), new Vector3(17f, 0f, 208f), new Vector3(10f, 0f, 215f), new Vector3(-10f, 0f, 215f),
            new Vector3(-17f, 0f, 222f), new Vector3(-17f, 0f, 295f));
        k.Route.cruiseSpeed = 86f;
        return k;
    }
}
