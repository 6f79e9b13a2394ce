using Skidline.Core;
using Skidline.Engine;
using Skidline.Options;
using Skidline.Engine.Rendering;
using Skidline.Engine.Scenes;

namespace Skidline.Scenes;

/// <summary>The scenes the game knows by name.</summary>
public static class GameScenes
{
    /// <summary>The developer scene that exercises the renderer.</summary>
    public const string Testbed = "testbed";

    /// <summary>The developer scene where the car can be driven round the kit's oval.</summary>
    public const string TestTrack = "testtrack";

    /// <summary>The scene the game opens on.</summary>
    public const string Splash = GameConstants.Splash;

    public static readonly string[] Names =
        { Splash, GameConstants.MainMenu, GameConstants.VehicleSelection, GameConstants.LevelSelection, GameConstants.Gameplay, Testbed, TestTrack };

    /// <summary>Registers the scenes, and the game's shaders with the running engine.</summary>
    public static void Register(SceneRegistry scenes)
    {
        Shader.RegisterEmbedded(typeof(GameScenes).Assembly);
        // The options come into force before the first scene of the run builds, whichever it is.
        static Action WithOptions(Action build) => () =>
        {
            OptionsRuntime.For(EngineContext.Current);
            build();
        };
        static Func<IEnumerable<float>> WithOptionsSteps(Func<IEnumerable<float>> build) => () =>
        {
            OptionsRuntime.For(EngineContext.Current);
            return build();
        };
        scenes.Register(Splash, WithOptions(SplashScene.Build));
        scenes.Register(GameConstants.MainMenu, WithOptionsSteps(MainMenuScene.Build));
        scenes.Register(GameConstants.VehicleSelection, WithOptions(VehicleSelectionScene.Build));
        scenes.Register(GameConstants.LevelSelection, WithOptionsSteps(LevelSelectionScene.Build));
        scenes.Register(Testbed, WithOptions(TestbedScene.Build));
        scenes.Register(TestTrack, WithOptions(TestTrackScene.Build));
        scenes.Register(GameConstants.Gameplay, WithOptions(GameplayScene.Build));
    }
}
