using System.Numerics;
using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;
using Skidline.Gameplay;
using Skidline.Platform;
using Skidline.Scenes;
using Skidline.Services;

namespace Skidline.Tests.Gameplay;

/// <summary>
/// The real "Gameplay" scene on a headless engine, with the analytics handler (recording) and, when asked, the
/// customisation singleton placed first, as the splash scene would.
/// </summary>
public sealed class GameplayRun : IDisposable
{
    public GameplayRun(int level = 0, bool customization = false, Action? prefs = null, string? dataDir = null)
    {
        Engine = new GameTestEngine(dataDir: dataDir);
        Engine.Context.MakeCurrent();
        Sdk = Analytics.Install(new RecordingAnalyticsSdk());
        Engine.Spawn<TallyoEventsHandler>("Analytics");
        if (customization) CustomizationObject.Build();
        Prefs.SetInt(GameConstants.SelectedLevel, level);
        prefs?.Invoke();
        GameScenes.Register(Engine.Context.Scenes);
    }

    public GameTestEngine Engine { get; }
    public RecordingAnalyticsSdk Sdk { get; }

    public GameplayController Controller => GameplayController.Instance!;
    public GameplayButtonsHandler Buttons => GameplayButtonsHandler.Instance!;
    public Skidline.Gameplay.Timer Timer => Skidline.Gameplay.Timer.Instance!;
    public GameObject Car => Controller.selectedCar!;
    public Rigidbody CarBody => Car.GetComponent<Rigidbody>()!;

    /// <summary>Builds the scene (Awake has run, Start has not).</summary>
    public GameplayRun Load()
    {
        Engine.Context.MakeCurrent();
        Engine.Context.Scenes.LoadSceneImmediately(GameConstants.Gameplay);
        return this;
    }

    /// <summary>Builds the scene and runs its first frame (the level is set up, the objective shows).</summary>
    public GameplayRun Start()
    {
        Load();
        Step();
        return this;
    }

    public void Step(int frames = 1) => Engine.Step(frames);

    public void RunFor(float seconds) => Engine.RunFor(seconds);

    /// <summary>The active object of that name, or null.</summary>
    public GameObject? Find(string name)
    {
        Engine.Context.MakeCurrent();
        return GameObject.Find(name);
    }

    public bool Shown(string name) => Find(name) is not null;

    /// <summary>Clicks the active button of that name with the pointer, as a player would, and lets the click land.</summary>
    public void Click(string name)
    {
        var target = Find(name) ?? throw new InvalidOperationException("No active object named '" + name + "'.");
        var point = target.GetComponent<RectTransform>()!.GetScreenCenter();
        Engine.Host.ScriptedInput.Click(point);
        Step(3);
    }

    /// <summary>Puts the car at a point, upright and still, facing <paramref name="yaw"/>.</summary>
    public void PlaceCar(Vector3 position, float yaw = 0f)
    {
        Engine.Context.MakeCurrent();
        var rb = CarBody;
        var rotation = Skidline.Engine.Quat.Euler(0f, yaw, 0f);
        // Parts on joints (the bumpers) go along, or their joints would yank the car back.
        var inverse = Quaternion.Inverse(rb.rotation);
        var parts = Car.GetComponentsInChildren<Rigidbody>().Where(b => !ReferenceEquals(b, rb))
            .Select(b => (Body: b, Offset: Vector3.Transform(b.position - rb.position, inverse), Turn: inverse * b.rotation)).ToList();
        rb.position = position;
        rb.rotation = rotation;
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        foreach (var (body, offset, turn) in parts)
        {
            body.position = position + Vector3.Transform(offset, rotation);
            body.rotation = rotation * turn;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Names of the events posted so far, in order.</summary>
    public List<string> EventNames => Sdk.Events.Select(e => e.Name).ToList();

    public void Dispose() => Engine.Dispose();
}
