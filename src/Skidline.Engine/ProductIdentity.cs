namespace Skidline.Engine;

/// <summary>
/// Who the engine runs for: the product's name (window title, folders on Windows and macOS, its messages), its
/// store identifier, and the stem its own folders and files are named with (the Linux data and state folders,
/// the log and the data folder's lock). The engine knows no product of its own; the game hands its in.
/// </summary>
public sealed record ProductIdentity
{
    /// <summary>Shown to the player: "Game needs a graphical display", the window title.</summary>
    public string Name { get; init; } = "Game";

    /// <summary>The store identifier (the id of the store page).</summary>
    public string Identifier { get; init; } = "app.game";

    /// <summary>Lower-case stem of the product's folders and files ("game" gives ~/.local/share/game and game.log).</summary>
    public string FileStem { get; init; } = "game";

    public string LogFileName => FileStem + ".log";
    public string LockFileName => FileStem + ".lock";
}
