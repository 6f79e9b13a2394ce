/*
 * Pins the public fields of GameConstants by reflection: their names, order, values and whether
 * each is a compile-time constant. The values serve as saved keys, scene names and table entries,
 * so a change that compiles cleanly could still break what looks them up. Separate tests hold the
 * three per-vehicle tables in step and tie each paint slot to its colour.
 */
using System.Reflection;
using Skidline.Core;
using Skidline.Engine.Rendering;

namespace Skidline.Tests.Core;

public class GameConstantsTests
{
    [Fact]
    public void Fields_are_declared_in_order_with_their_exact_values()
    {
        // Name and value are listed apart because they can differ: SelectedControls holds
        // "SelectedControlsType", and the space that opens " UnlockedLevels" is part of the key.
        // Tidying either would leave values saved under the old key unfound.
        var expected = new (string Field, object Value)[]
        {
            ("isFreeMode", "isFreeMode"),
            ("TotalCoins", "TotalCoins"),
            ("TotalLevels", "TotalLevels"),
            ("SelectedMode", "SelectedMode"),
            ("SelectedLevel", "SelectedLevel"),
            ("SelectedCareer", "SelectedCareer"),
            ("UnlockedLevels", " UnlockedLevels"),
            ("TintAlpha", 0.29f),
            ("ColorTag", "Colorable"),
            ("TotalGems", "TotalGems"),
            ("RateUsCount", "RateUsCount"),
            ("UnlockedCars", "UnlockedCars"),
            ("AudioSetting", "AudioSetting"),
            ("PreviousScene", "PreviousScene"),
            ("SelectedSeason", "SelectedSeason"),
            ("QualitySetting", "QualitySetting"),
            ("SelectedVehicle", "SelectedVehicle"),
            ("SelectedControls", "SelectedControlsType"),
            ("Splash", "Splash"),
            ("MainMenu", "MainMenu"),
            ("VehicleSelection", "VehicleSelection"),
            ("LevelSelection", "LevelSelection"),
            ("Gameplay", "Gameplay"),
            ("Music", "Music"),
            ("Sound", "Sound"),
            ("QualityLevel", "QualityLevel"),
        };
        var fields = typeof(GameConstants).GetFields(BindingFlags.Public | BindingFlags.Static);
        // Metadata lists the compile-time constants apart from the others, so each group's order is checked on its own.
        var all = expected.Select(e => e.Field).Concat(["WheelSelection", "ColorSelection", "TintSelection", "Colors"]).ToList();
        // The expected names are split by the same IsLiteral test as the real fields, so changing
        // a field from const to readonly is not caught here; the next test pins that for some of
        // them.
        Assert.Equal(all.Where(n => typeof(GameConstants).GetField(n)!.IsLiteral), fields.Where(f => f.IsLiteral).Select(f => f.Name));
        Assert.Equal(all.Where(n => !typeof(GameConstants).GetField(n)!.IsLiteral), fields.Where(f => !f.IsLiteral).Select(f => f.Name));
        // The 26 fields with listed values and the 4 tables. A new field has to be added above as
        // well as counted here.
        Assert.Equal(30, fields.Length);
        foreach (var (name, value) in expected)
            Assert.Equal(value, typeof(GameConstants).GetField(name)!.GetValue(null));
        Assert.All(fields, f => Assert.True(f.IsLiteral || f.IsInitOnly, f.Name + " must be read-only"));
        Assert.NotNull(new GameConstants());
    }

    [Fact]
    public void Scene_names_and_switch_keys_are_build_time_constants()
    {
        // Only a const can stand as a case label, so making one of these readonly would break a
        // switch over it.
        foreach (var name in new[] { "Splash", "MainMenu", "VehicleSelection", "LevelSelection", "Gameplay", "Music", "Sound", "QualityLevel" })
            Assert.True(typeof(GameConstants).GetField(name)!.IsLiteral, name);
        Assert.False(typeof(GameConstants).GetField("TotalCoins")!.IsLiteral);
    }

    [Fact]
    public void Per_vehicle_key_tables_are_parallel_in_garage_order()
    {
        // One index means the same vehicle in all three tables, so a vehicle must be added or
        // moved in each of them together.
        Assert.Equal(["AgeraWheel", "BMWi8Wheel", "VeyronWheel", "CamaroWheel", "VenenoWheel"], GameConstants.WheelSelection.ToArray());
        Assert.Equal(["AgeraColor", "BMWi8Color", "VeyronColor", "CamaroColor", "VenenoColor"], GameConstants.ColorSelection.ToArray());
        Assert.Equal(["AgeraTint", "BMWi8Tint", "VeyronTint", "CamaroTint", "VenenoTint"], GameConstants.TintSelection.ToArray());
    }

    [Fact]
    public void Paint_table_rows_match_their_names_and_yellow_is_the_exact_one()
    {
        var expected = new Dictionary<GameConstants.Default_Colors, Color>
        {
            [GameConstants.Default_Colors.Default_Red] = new(1, 0, 0, 1),
            [GameConstants.Default_Colors.Green] = new(0, 1, 0, 1),
            [GameConstants.Default_Colors.Blue] = new(0, 0, 1, 1),
            [GameConstants.Default_Colors.White] = new(1, 1, 1, 1),
            [GameConstants.Default_Colors.Black] = new(0, 0, 0, 1),
            [GameConstants.Default_Colors.Yellow] = new(1, 235f / 255f, 4f / 255f, 1),
        };
        Assert.Equal(6, GameConstants.Colors.Length);
        // The enum values run from 0 to 5 without gaps, since each is used directly as an index
        // into Colors.
        Assert.Equal(Enumerable.Range(0, 6), Enum.GetValues<GameConstants.Default_Colors>().Select(v => (int)v));
        foreach (var (slot, colour) in expected)
            Assert.Equal(colour, GameConstants.Colors[(int)slot]);
        // Yellow in slot 5 is not pure: 235 / 255 gives 0.92156863 for green and 4 / 255 gives
        // 0.015686275 for blue.
        Assert.Equal(0.92156863f, GameConstants.Colors[5].g);
        Assert.Equal(0.015686275f, GameConstants.Colors[5].b);
        Assert.Equal(0.29f, GameConstants.TintAlpha);
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(typeof(GameConstants.Default_Colors)));
    }
}
