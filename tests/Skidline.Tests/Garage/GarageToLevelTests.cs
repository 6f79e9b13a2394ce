/*
 * Carries a look from the garage into level one within a single engine. The test earns coins in
 * the store, buys and fits a paint, a tint and a wheel by clicking, and then loads the gameplay
 * scene. The level's car is a different object, so the saved preferences are what link the two
 * halves, and the final checks read the materials that are actually drawn.
 */
using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.Storage;
using Skidline.Garage;
using Skidline.Gameplay;
using Skidline.Scenes;

namespace Skidline.Tests.Garage;

public class GarageToLevelTests
{
    [Fact]
    public void A_look_bought_in_the_garage_is_the_look_of_the_car_in_level_one()
    {
        // Levels are saved by index from zero, so 0 selects level one.
        using var g = new GarageRun(() => Prefs.SetInt(GameConstants.SelectedLevel, 0));
        g.Click(VehicleSelectionScene.StoreButton);
        g.Click("StoreCoins5000");
        g.Click(VehicleSelectionScene.StoreCloseButton);
        g.Click(VehicleSelectionScene.CustomizeButton);
        g.Click(VehicleSelectionScene.PaintPanelButton);
        g.Click("BuyPaint2");
        g.Click("PaintButton2");
        g.Click(VehicleSelectionScene.PanelBackButton);
        g.Click(VehicleSelectionScene.TintPanelButton);
        g.Click("BuyTint4");
        g.Click("TintButton4");
        g.Click(VehicleSelectionScene.PanelBackButton);
        g.Click(VehicleSelectionScene.WheelPanelButton);
        g.Click("BuyWheel1");
        g.Click("WheelButton1");
        // The wallet began empty, so the single grant of 5000 less the three prices leaves 1000.
        Assert.Equal(5000 - 1000 - 1500 - 1500, Prefs.GetInt(GameConstants.TotalCoins));
        Assert.Equal((2, 4, 1), (Prefs.GetInt("AgeraColor"), Prefs.GetInt("AgeraTint"), Prefs.GetInt("AgeraWheel")));

        // The level builds its own car from the template and dresses it from the saved keys.
        g.Engine.Context.Scenes.LoadSceneImmediately(GameConstants.Gameplay);
        g.Step();
        var car = GameplayController.Instance!.selectedCar!;
        // What is drawn: the bodywork's parts are merged into one mesh per material, and the look must be on those.
        var renderers = car.GetComponentsInChildren<MeshRenderer>().Where(r => r.isActiveAndEnabled).ToArray();
        var bodywork = car.transform.Find(CarTemplate.BodyName)!.gameObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.isActiveAndEnabled).ToArray();
        // As many renderers as distinct materials means that no two active bodywork parts share
        // one, which is what merging by material should give.
        Assert.Equal(bodywork.Length, bodywork.Select(r => r.sharedMaterial).Distinct().Count());
        // Single makes this strict: it throws if no active part, or more than one, uses the body
        // paint. The name is matched in part, so extra text around it does no harm.
        var body = bodywork.Single(r => r.sharedMaterial!.name.Contains("body paint")).sharedMaterial!;
        var glass = bodywork.Single(r => r.sharedMaterial!.name.Contains("Window Glass")).sharedMaterial!;
        // The tyre is searched for in the whole car, by tag, because the bodywork list covers only
        // what lies under the body object.
        var tyre = renderers.First(r => r.gameObject.CompareTag("Tyre")).sharedMaterial!;
        Assert.Equal(GameConstants.Colors[2], body.GetColor("_Color"));
        // Tint 4 is black, with the same alpha constant as the other tints.
        Assert.Equal(new Color(0f, 0f, 0f, GameConstants.TintAlpha), glass.GetColor("_Color"));
        Assert.Same(MaterialCustomization.Instance!.Wheels[1], tyre.GetTexture("_MainTex"));
    }
}
