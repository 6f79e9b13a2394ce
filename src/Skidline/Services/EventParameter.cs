namespace Skidline.Services;

/// <summary>The analytics parameter keys; a key goes out as the member's name exactly as written ("FuelQuanity" included).</summary>
public enum EventParameter
{
    Level = 0,
    Click = 1,
    Select = 2,
    Unlocked = 3,
    Item = 4,
    Coins = 5,
    UnlockLevelCount = 6,
    SelectedPlayerIndex = 7,
    Mode = 8,
    FuelQuanity = 9,
    AssetType = 10,
    AssetIndex = 11,
}
