/*
 * Records level 9 through a RecordingKit, which the caller turns into level data afterwards. One
 * sheet of water lies under the whole map and five islands stand in it, joined by decks except for
 * one gap that has to be jumped. Roads, decks, ramp and route meet at the island edges through
 * matching numbers, so resizing an island means moving whatever touches that edge.
 */
using System.Numerics;
using Skidline.Engine;

namespace Skidline.Tests.Levels.Generation;
using Skidline.Scenes.Levels;

/// <summary>
/// Level 9, "Island Hop": against the clock from island to island across the bay. Narrow causeways with the
/// sea on both sides, a jump from one island to the next, and the lighthouse island at the end.
/// </summary>
public static class RecordedLevel09
{
    public static RecordingKit Build(LevelPalette p)
    {
        var k = new RecordingKit(9, "Island Hop", p)
            .Objective("Hop the islands to the lighthouse before time runs out.\nThe causeways are narrow and the gap must be jumped - the sea is everywhere!")
            .TimeLimit(31f);
        k.Water(new Vector3(80f, -1.5f, 100f), new Vector2(420f, 380f), 5f);
        k.Ground(new Vector3(0f, 0f, 0f), new Vector2(40f, 40f), p.Sand, 6f);
        k.Ground(new Vector3(0f, 0f, 90f), new Vector2(44f, 40f), p.Grass);
        k.Ground(new Vector3(100f, 0f, 90f), new Vector2(34f, 40f), p.Sand, 6f);
        k.Ground(new Vector3(159f, 0f, 90f), new Vector2(60f, 40f), p.Grass);
        k.Ground(new Vector3(172f, 0f, 182f), new Vector2(44f, 44f), p.Sand, 6f);

        k.Start(new Vector3(0f, 0f, -10f), 0f);
        k.Road(new Vector3(0f, 0f, -18f), new Vector3(0f, 0f, 20f), 7f);
        // Decks run 2 m onto the island at each end: this one goes from 18 to 72 while the shores
        // lie at 20 and 70. The overlap keeps the causeway joined to the land without a slit.
        k.Deck(new Vector3(0f, 0f, 18f), new Vector3(0f, 0f, 72f), 7f, 1.2f);
        k.RoadPath(7f, new Vector3(0f, 0f, 70f), new Vector3(0f, 0f, 90f), new Vector3(22f, 0f, 90f));
        k.Deck(new Vector3(20f, 0f, 90f), new Vector3(85f, 0f, 90f), 7f, 1.2f);
        k.Road(new Vector3(83f, 0f, 90f), new Vector3(117f, 0f, 90f), 7f);
        // Yaw 90 points the ramp along +x, from 101 to 115, 2 m short of the shore at 117. The
        // next island starts at 129, so the water to clear is 12 m wide.
        k.Ramp(new Vector3(101f, 0f, 90f), 90f, 7f, 14f, 1.6f);
        k.RoadPath(7f, new Vector3(129f, 0f, 90f), new Vector3(172f, 0f, 90f), new Vector3(172f, 0f, 112f));
        k.Deck(new Vector3(172f, 0f, 108f), new Vector3(172f, 0f, 162f), 7f, 1.2f);
        k.Road(new Vector3(172f, 0f, 160f), new Vector3(172f, 0f, 200f), 7f);
        k.Goal(new Vector3(172f, 0f, 190f), 0f, 8f);

        // Buoys on the causeways that fall in when clipped, beach crates, palms, huts, the lighthouse.
        k.Frozen(new Vector3(-3.9f, 0.6f, 40f), new Vector3(0.7f, 1.2f, 0.7f), p.Barrier);
        // Half the deck is 3.5 m and half a buoy 0.35 m, so a buoy set 3.9 m from the centre line
        // stands just 5 cm clear of the deck's edge.
        k.Frozen(new Vector3(50f, 0.6f, 93.9f), new Vector3(0.7f, 1.2f, 0.7f), p.Barrier);
        k.Frozen(new Vector3(175.9f, 0.6f, 135f), new Vector3(0.7f, 1.2f, 0.7f), p.Barrier);
        for (int i = 0; i < 3; i++)
            k.Breakable(new Vector3(-10f + i * 1.4f, 0.6f, 100f), new Vector3(1.2f, 1.2f, 1.2f)).LooseChunks();
        var palms = new (float X, float Z)[] { (-14f, -12f), (12f, 8f), (-15f, 100f), (14f, 104f), (-12f, 78f), (110f, 105f), (92f, 75f), (185f, 75f), (140f, 106f), (186f, 190f), (159f, 198f), (184f, 168f) };
        foreach (var (x, z) in palms) k.Tree(new Vector3(x, 0f, z), 7f);
        k.Building(new Vector3(10f, 0f, -12f), new Vector3(6f, 3.5f, 5f), 15f, p.Wood);
        k.Building(new Vector3(-12f, 0f, 92f), new Vector3(6f, 3.5f, 6f), 0f, p.Wood);
        var tower = k.Visual("Lighthouse", p.Post, p.Concrete, new Vector3(184f, 7f, 196f), System.Numerics.Quaternion.Identity, new Vector3(4f, 14f, 4f));
        // Only the presence of this collider is recorded: ToData looks for one on the returned
        // probe and then marks the shape as solid. The lamp gets none and stays not solid.
        tower.AddComponent<Skidline.Engine.Physics.BoxCollider>().size = new Vector3(1f, 1f, 1f);
        k.Visual("Lamp", p.Post, p.Marker, new Vector3(184f, 15f, 196f), System.Numerics.Quaternion.Identity, new Vector3(3f, 2f, 3f));

        // The route cuts each corner with a short diagonal, yet runs straight from x = 8 to 131 so
        // that the ramp and the jump are taken in line.
        k.RoutePoints(new Vector3(0f, 0f, -10f), new Vector3(0f, 0f, 82f), new Vector3(8f, 0f, 90f), new Vector3(131f, 0f, 90f),
            new Vector3(165f, 0f, 90f), new Vector3(172f, 0f, 97f), new Vector3(172f, 0f, 190f));
        k.Route.cruiseSpeed = 80f;
        return k;
    }
}
