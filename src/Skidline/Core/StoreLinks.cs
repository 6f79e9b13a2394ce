using Skidline.Engine.App;

namespace Skidline.Core;

/// <summary>
/// Where the menu's outward buttons lead: the store's base address, the developer's name on it, and the
/// privacy document shipped beside the executable. Kept in one place so a store move is one edit.
/// </summary>
public static class StoreLinks
{
    /// <summary>The store's base address; pages are paths below it.</summary>
    public const string StoreBaseAddress = "https://play.google.com";

    /// <summary>The developer's name as the store knows it.</summary>
    public const string DeveloperName = "Skidline Games";

    /// <summary>The privacy document's file name, copied beside the executable.</summary>
    public const string PrivacyFileName = "PRIVACY.md";

    /// <summary>This game's details page: the store path for the running application's own identifier.</summary>
    public static string GamePage(string identifier) =>
        StoreBaseAddress + "/store/apps/details?id=" + Uri.EscapeDataString(identifier);

    /// <summary>The developer's page, listing the other games.</summary>
    public static string DeveloperPage => StoreBaseAddress + "/store/apps/developer?id=" + Uri.EscapeDataString(DeveloperName);

    /// <summary>The privacy document as a file:// address inside the game's folder.</summary>
    public static string PrivacyPolicy => new Uri(Path.Combine(AppContext.BaseDirectory, PrivacyFileName)).AbsoluteUri;

    /// <summary>The running game's details page.</summary>
    public static string OwnGamePage => GamePage(Application.identifier);
}
