using Skidline.Engine.Scenes;

namespace Skidline.Scenes;

/// <summary>The scenes the game knows by name.</summary>
public static class GameScenes
{
    /// <summary>The developer scene that exercises the renderer.</summary>
    public const string Testbed = "testbed";

    public static readonly string[] Names = { Testbed, Core.GameConstants.Gameplay };

    public static void Register(SceneRegistry scenes)
    {
        scenes.Register(Testbed, TestbedScene.Build);
        scenes.Register(Core.GameConstants.Gameplay, GameplayScene.Build);
    }
}
