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
        Level03.Build,
        Level04.Build,
        Level05.Build,
        Level06.Build,
        Level07.Build,
        Level08.Build,
        Level09.Build,
        Level10.Build,
    };
}
