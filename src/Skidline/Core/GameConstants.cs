using System.Collections.Immutable;
using Skidline.Engine.Rendering;

namespace Skidline.Core;

/// <summary>
/// Saved-state keys, scene names and the few fixed values every screen shares. Everything here is fixed
/// once the class is first used; the tables are immutable so no caller can repaint the game for the others.
/// </summary>
public class GameConstants
{
    /// <summary>Names of the six rows of <see cref="Colors"/>.</summary>
    public enum Default_Colors
    {
        Default_Red = 0,
        Green = 1,
        Blue = 2,
        White = 3,
        Black = 4,
        Yellow = 5,
    }

    public static readonly string isFreeMode = "isFreeMode";
    public static readonly string TotalCoins = "TotalCoins";
    public static readonly string TotalLevels = "TotalLevels";
    public static readonly string SelectedMode = "SelectedMode";
    public static readonly string SelectedLevel = "SelectedLevel";
    /// <summary>Declared but never read or written.</summary>
    public static readonly string SelectedCareer = "SelectedCareer";
    /// <summary>Note the leading blank: " UnlockedLevels" and "UnlockedLevels" are different keys.</summary>
    public static readonly string UnlockedLevels = " UnlockedLevels";
    /// <summary>Alpha given to window-tint colours.</summary>
    public static readonly float TintAlpha = 0.29f;
    /// <summary>Tag for colourable parts; nothing reads it.</summary>
    public static readonly string ColorTag = "Colorable";
    public static readonly string TotalGems = "TotalGems";
    public static readonly string RateUsCount = "RateUsCount";
    /// <summary>Declared but never read or written.</summary>
    public static readonly string UnlockedCars = "UnlockedCars";
    public static readonly string AudioSetting = "AudioSetting";
    public static readonly string PreviousScene = "PreviousScene";
    /// <summary>Declared but never read or written.</summary>
    public static readonly string SelectedSeason = "SelectedSeason";
    /// <summary>Declared but never read or written; the settings dialog uses <see cref="QualityLevel"/>.</summary>
    public static readonly string QualitySetting = "QualitySetting";
    public static readonly string SelectedVehicle = "SelectedVehicle";
    /// <summary>The key text differs from the field's name.</summary>
    public static readonly string SelectedControls = "SelectedControlsType";

    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string VehicleSelection = "VehicleSelection";
    public const string LevelSelection = "LevelSelection";
    public const string Gameplay = "Gameplay";
    public const string Music = "Music";
    public const string Sound = "Sound";
    public const string QualityLevel = "QualityLevel";

    /// <summary>Per-vehicle wheel keys, in the garage's vehicle order.</summary>
    public static readonly ImmutableArray<string> WheelSelection =
        ["AgeraWheel", "BMWi8Wheel", "VeyronWheel", "CamaroWheel", "VenenoWheel"];

    /// <summary>Per-vehicle body-colour keys, in the garage's vehicle order.</summary>
    public static readonly ImmutableArray<string> ColorSelection =
        ["AgeraColor", "BMWi8Color", "VeyronColor", "CamaroColor", "VenenoColor"];

    /// <summary>Per-vehicle window-tint keys, in the garage's vehicle order.</summary>
    public static readonly ImmutableArray<string> TintSelection =
        ["AgeraTint", "BMWi8Tint", "VeyronTint", "CamaroTint", "VenenoTint"];

    /// <summary>The paint table that colour and tint indices point into; rows named by <see cref="Default_Colors"/>.</summary>
    public static readonly ImmutableArray<Color> Colors =
    [
        new Color(1f, 0f, 0f, 1f),
        new Color(0f, 1f, 0f, 1f),
        new Color(0f, 0f, 1f, 1f),
        new Color(1f, 1f, 1f, 1f),
        new Color(0f, 0f, 0f, 1f),
        // This exact yellow (235/255, 4/255), not (1, 1, 0).
        new Color(1f, 0.92156863f, 0.015686275f, 1f),
    ];

    public GameConstants() { }
}
