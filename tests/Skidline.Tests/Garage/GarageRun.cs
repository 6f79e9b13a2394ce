/*
 * Boots a headless engine straight into the vehicle selection scene and gives tests short paths to
 * its cars, camera and widgets. The constructor's order matters: the analytics recorder and the
 * seeded preferences must be in place before the scene loads, and one frame then runs. The object
 * shortcuts search again on each access, so they follow a replaced car or camera. Click drives the
 * scripted pointer rather than calling handlers, and disposing the run disposes the engine.
 */
using Skidline.Cameras;
using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;
using Skidline.Garage;
using Skidline.Platform;
using Skidline.Scenes;
using Skidline.Services;

namespace Skidline.Tests.Garage;

/// <summary>The real "VehicleSelection" scene on a headless engine, with the analytics handler recording.</summary>
public sealed class GarageRun : IDisposable
{
    public GarageRun(Action? prefs = null)
    {
        Engine = new GameTestEngine();
        Engine.Context.MakeCurrent();
        Sdk = Analytics.Install(new RecordingAnalyticsSdk());
        Engine.Spawn<TallyoEventsHandler>("Analytics");
        // Seeding comes before the scene load so that start-up code reads these values, such as a
        // balance of 3000.
        prefs?.Invoke();
        GameScenes.Register(Engine.Context.Scenes);
        Engine.Context.Scenes.LoadSceneImmediately(GameConstants.VehicleSelection);
        Engine.Step();
    }

    public GameTestEngine Engine { get; }
    public RecordingAnalyticsSdk Sdk { get; }

    public VehicleSelection Selection => Object.FindObjectOfType<VehicleSelection>()!;
    public GameObject Template => Selection.vehicles[0];
    public GameObject Shown => Selection.displayedVehicle!;
    public VeloraCameraLerping Lerp => Selection.mainCamera!.GetComponent<VeloraCameraLerping>()!;
    public DragMouseOrbitDefault Orbit => Selection.mainCamera!.GetComponent<DragMouseOrbitDefault>()!;

    public void Step(int frames = 1) => Engine.Step(frames);

    public GameObject? Find(string name)
    {
        Engine.Context.MakeCurrent();
        return GameObject.Find(name);
    }

    public bool IsShown(string name) => Find(name) is not null;

    public string TextOf(string name) => Find(name)!.GetComponent<Text>()!.text;

    /// <summary>Clicks the active widget of that name with the pointer, as a player would, and lets the click land.</summary>
    public void Click(string name)
    {
        var target = Find(name) ?? throw new InvalidOperationException("No active object named '" + name + "'.");
        var point = target.GetComponent<RectTransform>()!.GetScreenCenter();
        // The hit must be the target or something beneath it, such as its label. A widget covered
        // by another fails here instead of silently clicking the wrong one.
        var hit = EventSystem.current!.Raycast(point);
        Assert.True(hit is not null && hit.transform.IsChildOf(target.transform), "the click on '" + name + "' would land on '" + hit?.name + "'");
        Engine.Host.ScriptedInput.Click(point);
        Step(3);
    }

    public void Dispose() => Engine.Dispose();
}
