/*
 * Records level 7 as data: each call on a RecordingKit notes down one part of the level, and the
 * kit goes back to the caller, which turns it into LevelData with ToData. The whole course hangs
 * on z: three slabs of ground leave two gaps, and the ramps, road ends, checkpoints and dune test
 * repeat the gap positions as plain numbers. Moving a wash therefore means changing all of them
 * together.
 */
using System.Numerics;
using Skidline.Engine;

namespace Skidline.Tests.Levels.Generation;
using Skidline.Scenes.Levels;

/// <summary>
/// Level 7, "Dune Sprint": five checkpoints against the clock on a desert highway cut by two deep washes.
/// Each has a ramp in front of it; arrive too slowly and the wash has you.
/// </summary>
public static class RecordedLevel07
{
    public static RecordingKit Build(LevelPalette p)
    {
        var k = new RecordingKit(7, "Dune Sprint", p)
            .Objective("Race through the 5 checkpoints across the desert before time runs out.\nHit both ramps fast - the washes are deep!")
            .TimeLimit(27f);
        // Taking size as centred on the position, the slabs cover z -30 to 80, 92 to 200 and 212
        // to 300. That leaves the 12 m gaps centred on 86 and 206 which the loop below fills with
        // drops and cliff faces.
        k.Ground(new Vector3(0f, 0f, 25f), new Vector2(240f, 110f), p.Sand);
        k.Ground(new Vector3(0f, 0f, 146f), new Vector2(240f, 108f), p.Sand);
        k.Ground(new Vector3(0f, 0f, 256f), new Vector2(240f, 88f), p.Sand);
        foreach (float z in new[] { 86f, 206f })
        {
            k.Drop(new Vector3(0f, -7f, z), new Vector3(240f, 12f, 12f));
            k.Cliff(new Vector3(-120f, 0f, z - 5.5f), new Vector3(120f, 0f, z - 5.5f), -13f);
            k.Cliff(new Vector3(-120f, 0f, z + 5.5f), new Vector3(120f, 0f, z + 5.5f), -13f);
        }

        k.Start(new Vector3(0f, 0f, -10f), 0f);
        k.RoadPath(9f, new Vector3(0f, 0f, -22f), new Vector3(0f, 0f, 80f));
        // The foot at 66 plus the length of 14 puts the top of the ramp at 80, exactly the edge of
        // the wash; the second ramp does the same with 186 + 14 = 200.
        k.Ramp(new Vector3(0f, 0f, 66f), 0f, 8f, 14f, 1.6f);
        k.RoadPath(9f, new Vector3(0f, 0f, 92f), new Vector3(0f, 0f, 115f), new Vector3(35f, 0f, 150f), new Vector3(35f, 0f, 200f));
        k.Ramp(new Vector3(35f, 0f, 186f), 0f, 8f, 14f, 1.6f);
        k.RoadPath(9f, new Vector3(35f, 0f, 212f), new Vector3(35f, 0f, 240f), new Vector3(5f, 0f, 270f), new Vector3(-30f, 0f, 293f));
        // Gate yaw follows the road. The last one sits on the leg from (5, 270) to (-30, 293),
        // whose heading is about -56 degrees.
        k.CheckpointChain(10f,
            (new Vector3(0f, 0f, 40f), 0f),
            (new Vector3(0f, 0f, 105f), 0f),
            (new Vector3(35f, 0f, 168f), 0f),
            (new Vector3(35f, 0f, 228f), 0f),
            (new Vector3(-10f, 0f, 280f), -56f));

        // Cacti that snap when hit, road signs that fall, a dead gas station, dunes and rocks.
        var cactus = new Skidline.Engine.Rendering.Material(p.Leaves) { name = "Cactus" };
        // The kit stores a custom material once, on first use, so the colour has to be set before
        // the first cactus is recorded.
        cactus.color = new Skidline.Engine.Rendering.Color(0.3f, 0.55f, 0.3f);
        for (int i = 0; i < 6; i++)
            k.Breakable(new Vector3(i % 2 == 0 ? -6.5f : 6.5f, 1.2f, 10f + i * 9f), new Vector3(0.6f, 2.4f, 0.6f), 3f, cactus).LooseChunks();
        k.Frozen(new Vector3(-5.6f, 1.3f, 60f), new Vector3(0.3f, 2.6f, 0.3f), p.Metal);
        k.Frozen(new Vector3(40.6f, 1.3f, 180f), new Vector3(0.3f, 2.6f, 0.3f), p.Metal);
        k.Building(new Vector3(-22f, 0f, 20f), new Vector3(12f, 4f, 9f), 0f, p.Concrete);
        k.Block("Canopy", new Vector3(-14f, 4.2f, 20f), new Vector3(8f, 0.4f, 10f), Quat.Euler(0f, 0f, 0f), p.Barrier, 2f);
        for (int i = 0; i < 10; i++)
        {
            float z = -10f + i * 30f;
            // Skips the rows that would land in a wash: z = 80 (i = 3) and z = 200 (i = 7) are
            // both 6 m from a wash centre.
            if (MathF.Abs(z - 86f) < 12f || MathF.Abs(z - 206f) < 12f) continue;
            k.Block("Dune", new Vector3(-45f - (i % 3) * 12f, 1.2f, z), new Vector3(22f, 3f + i % 3, 16f), Quat.Euler(0f, 30f + i * 17f, 0f), p.Sand, 6f);
            k.Block("Dune", new Vector3(70f + (i % 2) * 10f, 1.5f, z + 10f), new Vector3(24f, 3.5f, 18f), Quat.Euler(0f, -20f + i * 11f, 0f), p.Sand, 6f);
            k.Block("Rock", new Vector3(-20f - (i % 4) * 3f, 0.8f, z + 4f), new Vector3(3f, 1.6f + i % 2, 2.5f), Quat.Euler(0f, i * 40f, 0f), p.Rock, 2f);
        }

        k.RoutePoints(new Vector3(0f, 0f, -10f), new Vector3(0f, 0f, 115f), new Vector3(35f, 0f, 150f), new Vector3(35f, 0f, 240f),
            new Vector3(5f, 0f, 270f), new Vector3(-25f, 0f, 290f));
        k.Route.cruiseSpeed = 88f;
        return k;
    }
}
