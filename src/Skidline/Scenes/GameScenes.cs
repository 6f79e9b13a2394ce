using Skidline.Engine.Rendering;
using Skidline.Engine.Scenes;

namespace Skidline.Scenes;

/// <summary>The scenes the game knows by name.</summary>
public static class GameScenes
{
    /// <summary>The developer scene that exercises the renderer.</summary>
    public const string Testbed = "testbed";

    public static readonly string[] Names = { Testbed, Core.GameConstants.Gameplay, Core.GameConstants.VehicleSelection };

    /// <summary>Registers the scenes, and the game's shaders with the running engine.</summary>
    public static void Register(SceneRegistry scenes)
    {
        Shader.RegisterEmbedded(typeof(GameScenes).Assembly);
        scenes.Register(Testbed, TestbedScene.Build);
        scenes.Register(Core.GameConstants.Gameplay, GameplayScene.Build);
        scenes.Register(Core.GameConstants.VehicleSelection, VehicleSelectionScene.Build);
    }
}
