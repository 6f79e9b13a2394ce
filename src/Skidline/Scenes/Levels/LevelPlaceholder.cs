using System.Numerics;

namespace Skidline.Scenes.Levels;

/// <summary>A plain straight run to a goal, standing in for a level still being built.</summary>
public static class LevelPlaceholder
{
    public static LevelKit Build(int number, LevelPalette p)
    {
        var k = new LevelKit(number, "Test Strip", p).Objective("Drive to the goal.");
        k.Ground(new Vector3(0f, 0f, 80f), new Vector2(300f, 300f), p.Grass);
        k.Start(Vector3.Zero, 0f);
        k.Road(new Vector3(0f, 0f, -10f), new Vector3(0f, 0f, 140f));
        k.Goal(new Vector3(0f, 0f, 120f), 0f);
        k.RoutePoints(new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 120f));
        return k;
    }
}
