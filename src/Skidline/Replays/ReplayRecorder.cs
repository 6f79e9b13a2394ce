using Skidline.Core;
using Skidline.Engine;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.Engine.Scenes;
using Skidline.Gameplay;

namespace Skidline.Replays;

/// <summary>
/// Records every level run, in a window or headless: from the moment the gameplay scene comes up to its first
/// outcome (complete, failed, time up), a restart or leaving the level. At the start it notes the state of the
/// engine's random numbers, so a playback starts from it whatever the menus drew before; recording changes nothing
/// in the run. Each frame adds the unscaled time step and the input snapshot the game read; each fixed step the car's
/// pose; every <see cref="ChecksumEvery"/> frames a state checksum. The finished run goes to <see cref="ReplayStore"/>.
/// </summary>
public sealed class ReplayRecorder : IEngineSystem
{
    public const int ChecksumEvery = 20;

    private readonly EngineContext context;
    private ReplayHeader? header;
    private ReplayFrames.Writer? frames;
    private PoseTrack.Writer? poses;
    private List<ReplayChecksum>? checksums;
    private bool startedThisFrame;
    private bool inFrame;

    public ReplayRecorder(EngineContext context, ReplayStore? store = null)
    {
        this.context = context;
        Store = store ?? new ReplayStore(Path.Combine(context.Paths.DataDir, ReplayStore.FolderName));
    }

    public ReplayStore Store { get; }

    /// <summary>Who drives the runs this recorder sees (the autopilot is not input, so a playback must bring it back).</summary>
    public byte Driver { get; set; }

    /// <summary>The <see cref="ReplayHeader.Driver"/> code of a host's driver: the player, or the expert or novice autopilot.</summary>
    public static byte DriverOf(bool autopilot, string? kind) => !autopilot ? (byte)0 : kind == "novice" ? (byte)2 : (byte)1;

    /// <summary>True while a run is being recorded.</summary>
    public bool Recording => header is not null;

    /// <summary>The content hash of the level being recorded, or null.</summary>
    public string? LevelHash => header?.LevelHash;

    /// <summary>The path of the last run written, or null.</summary>
    public string? LastSaved { get; private set; }

    /// <summary>Raised with each finished recording (before it is written).</summary>
    public event Action<Replay>? Finished;

    public void SceneActivated(Scene scene)
    {
        if (scene.name != GameConstants.Gameplay) return;
        var controller = GameplayController.Instance.Alive();
        if (controller is null) return;
        header = ReplayStart.Describe(context, controller, Driver);
        frames = new ReplayFrames.Writer();
        poses = new PoseTrack.Writer();
        checksums = new List<ReplayChecksum>();
        // A scene that comes up inside a frame (a switch) starts with the next frame; one loaded between frames (at
        // start-up) with the first.
        startedThisFrame = inFrame;
        header.StartedInFrame = inFrame;
    }

    public void ProcessUiInput() => inFrame = true;

    private GameObject? car;
    private Rigidbody? carBody;

    public void FixedStep(float dt)
    {
        if (header is null || startedThisFrame) return;
        // The car's body is looked up when the car changes, not every step.
        var spawned = GameplayController.Instance.Alive()?.selectedCar;
        if (!ReferenceEquals(spawned, car))
        {
            car = spawned;
            carBody = car is not null && car.IsAlive() ? car.GetComponent<Rigidbody>() : null;
        }
        if (carBody is not { } body || !body.IsAlive()) return;
        // The pose track is the driven run only, from GO! to the finish, one pose per step of the run clock: what
        // a ghost replays against a later run's clock.
        if (RunClock.Instance.Alive() is not { Steps: > 0 } clock || poses!.Count >= clock.Steps) return;
        poses.Add(body.position, body.rotation);
    }

    public void EndFrame()
    {
        inFrame = false;
        if (header is null) return;
        if (startedThisFrame)
        {
            startedThisFrame = false;
            return;
        }
        var clock = context.Clock;
        frames!.Add(clock.unscaledDeltaTime, context.Input.Current, context.Screen.Width, context.Screen.Height);
        int frame = frames.Count - 1;
        var outcome = ReplayStart.OutcomeNow();
        if (outcome != RunOutcome.Unfinished || frame % ChecksumEvery == ChecksumEvery - 1)
            checksums!.Add(StateChecksum.Take(frame));
        if (outcome != RunOutcome.Unfinished) Finish(outcome);
    }

    public void SceneUnloading(Scene scene)
    {
        if (header is not null && scene.name == GameConstants.Gameplay) Finish(RunOutcome.Unfinished);
    }

    /// <summary>Ends and writes the run being recorded (the game is closing).</summary>
    public void Flush()
    {
        if (header is not null) Finish(RunOutcome.Unfinished);
    }

    private void Finish(RunOutcome outcome)
    {
        var h = header!;
        header = null;
        if (frames!.Count == 0) return;
        h.Outcome = outcome;
        h.FinishMs = outcome == RunOutcome.Completed && RunClock.Instance.Alive() is { IsFinished: true } clock ? clock.FinishMs : 0;
        if (checksums!.Count == 0 || checksums[^1].Frame != frames.Count - 1) checksums.Add(StateChecksum.Take(frames.Count - 1));
        var replay = new Replay
        {
            Header = h,
            FrameData = frames.Written.ToArray(),
            FrameCount = frames.Count,
            PoseData = poses!.Written.ToArray(),
            StepCount = poses.Count,
            Checksums = checksums,
        };
        frames = null;
        poses = null;
        checksums = null;
        Finished?.Invoke(replay);
        try
        {
            LastSaved = Store.Add(replay);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            context.Log.Error("The run's replay could not be saved: " + e.Message);
        }
    }
}
