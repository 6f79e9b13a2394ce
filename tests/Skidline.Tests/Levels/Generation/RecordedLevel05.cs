/*
 * Lays out one city level on a RecordingKit and returns the kit, which still holds the recorded
 * level for its caller to convert. Positions are on the X/Z plane with Y up, and the road loop is
 * the frame for the rest: closures, checkpoints, signs, trees and route points are all placed
 * against its centre lines and edges. Moving a street therefore means moving these with it.
 */
using System.Numerics;
using Skidline.Engine;

namespace Skidline.Tests.Levels.Generation;
using Skidline.Scenes.Levels;

/// <summary>
/// Level 5, "Downtown Rush": six checkpoints against the clock through the city's streets. Tower blocks on
/// every side, roadworks closing the short cuts and half a lane, and barriers to smash.
/// </summary>
public static class RecordedLevel05
{
    public static RecordingKit Build(LevelPalette p)
    {
        var k = new RecordingKit(5, "Downtown Rush", p)
            .Objective("Race through the 6 checkpoints downtown before time runs out.\nRoadworks are closed - keep out of the striped zones!")
            .TimeLimit(47f);
        k.Ground(new Vector3(0f, 0f, 100f), new Vector2(280f, 320f), p.Concrete, 4f);

        k.Start(new Vector3(0f, 0f, -20f), 0f);
        k.RoadPath(10f, new Vector3(0f, 0f, -32f), new Vector3(0f, 0f, 100f), new Vector3(50f, 0f, 100f), new Vector3(50f, 0f, 200f),
            new Vector3(-50f, 0f, 200f), new Vector3(-50f, 0f, 30f));
        // Cross streets, closed for roadworks.
        k.Road(new Vector3(-45f, 0f, 100f), new Vector3(-5f, 0f, 100f), 10f, 0.015f);
        // The cross streets stop at the loop's edges: this one runs from z 105 to 195, between 10
        // wide roads centred on z 100 and 200.
        k.Road(new Vector3(0f, 0f, 105f), new Vector3(0f, 0f, 195f), 10f, 0.015f);
        k.ClosedArea(new Vector3(-25f, 0f, 100f), new Vector2(14f, 10f));
        k.ClosedArea(new Vector3(0f, 0f, 150f), new Vector2(10f, 16f));
        // Half of the avenue dug up: squeeze past on the left.
        k.ClosedArea(new Vector3(53.25f, 0f, 171f), new Vector2(3.5f, 14f));

        // Listed in driving order, each with the heading of travel there: 0 is +Z, 90 is +X, -90
        // is -X and 180 is -Z.
        k.CheckpointChain(10f,
            (new Vector3(0f, 0f, 50f), 0f),
            (new Vector3(25f, 0f, 100f), 90f),
            (new Vector3(50f, 0f, 135f), 0f),
            (new Vector3(0f, 0f, 200f), -90f),
            (new Vector3(-50f, 0f, 130f), 180f),
            (new Vector3(-50f, 0f, 70f), 180f));

        k.CrateRow(new Vector3(3.6f, 0f, 78f), Vector3.UnitX, 2, 1.2f, p.Barrier);
        // Street signs on the kerbs that come down when clipped.
        k.Frozen(new Vector3(5.6f, 1.3f, 30f), new Vector3(0.3f, 2.6f, 0.3f), p.Metal);
        // Stands 0.6 outside the road edge at x 45; a centre height of 1.3 is half of 2.6, so its
        // foot touches the ground.
        k.Frozen(new Vector3(44.4f, 1.3f, 150f), new Vector3(0.3f, 2.6f, 0.3f), p.Metal);
        k.Frozen(new Vector3(-44.4f, 1.3f, 160f), new Vector3(0.3f, 2.6f, 0.3f), p.Metal);

        // The blocks between the streets.
        var mats = new[] { p.Concrete, p.Brick, p.Metal, p.Container };
        int n = 0;
        // Each call advances n, which picks the material and feeds the height formulas below, so
        // adding or reordering towers changes the later ones. Heights are worked out before the
        // increment: the first two calls give 14 in concrete and 12 + 5 = 17 in brick.
        void Tower(float x, float z, float w, float d, float h) => k.Building(new Vector3(x, 0f, z), new Vector3(w, h, d), 0f, mats[n++ % mats.Length]);
        foreach (float z in new[] { -15f, 22f, 58f })
        {
            Tower(-24f, z, 30f, 30f, 14f + (n * 7) % 16);
            Tower(28f, z, 32f, 30f, 12f + (n * 5) % 18);
        }
        foreach (float z in new[] { 127f, 173f })
        {
            Tower(-25f, z, 30f, 34f, 16f + (n * 7) % 14);
            Tower(25f, z, 30f, 34f, 18f + (n * 3) % 12);
            Tower(78f, z, 36f, 40f, 20f + (n * 5) % 10);
            Tower(-78f, z - 60f, 36f, 50f, 15f + (n * 7) % 12);
        }
        Tower(-25f, 228f, 40f, 36f, 24f);
        Tower(30f, 228f, 40f, 36f, 18f);
        Tower(-78f, 190f, 36f, 30f, 22f);
        Tower(84f, 60f, 40f, 50f, 12f);
        for (int i = 0; i < 8; i++)
        {
            k.Tree(new Vector3(-6.5f, 0f, -10f + i * 12f), 5f);
            k.Tree(new Vector3(-56.5f, 0f, 60f + i * 17f), 5f);
        }

        // Corners are cut 7 short of each bend. From z 157 to 183 the route shifts to x 46.5,
        // clear of the closure covering x 51.5 to 55 and z 164 to 178. It ends 20 past the last
        // checkpoint, so that one is driven through.
        k.RoutePoints(new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, 93f), new Vector3(7f, 0f, 100f), new Vector3(43f, 0f, 100f),
            new Vector3(50f, 0f, 107f), new Vector3(50f, 0f, 148f), new Vector3(46.5f, 0f, 157f), new Vector3(46.5f, 0f, 183f),
            new Vector3(50f, 0f, 190f), new Vector3(50f, 0f, 193f), new Vector3(43f, 0f, 200f), new Vector3(-43f, 0f, 200f),
            new Vector3(-50f, 0f, 193f), new Vector3(-50f, 0f, 50f));
        k.Route.cruiseSpeed = 80f;
        return k;
    }
}
