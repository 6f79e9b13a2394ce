namespace Skidline.Scenes.Levels;

/// <summary>
/// The ten levels of the gameplay scene, level 1 first. Each entry builds one level under its own root; the
/// scene keeps them all and the level controller keeps only the one selected.
/// </summary>
public static class GameplayLevels
{
    public const int Count = 10;

    /// <summary>The builders, in level order.</summary>
    public static readonly Func<LevelPalette, LevelKit>[] Builders =
    {
        Level01.Build,
        Level02.Build,
        p => LevelPlaceholder.Build(3, p),
        p => LevelPlaceholder.Build(4, p),
        p => LevelPlaceholder.Build(5, p),
        p => LevelPlaceholder.Build(6, p),
        p => LevelPlaceholder.Build(7, p),
        p => LevelPlaceholder.Build(8, p),
        p => LevelPlaceholder.Build(9, p),
        p => LevelPlaceholder.Build(10, p),
    };
}
