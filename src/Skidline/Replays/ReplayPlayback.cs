using System.Globalization;
using Skidline.Automation;
using Skidline.Assets.Audio;
using Skidline.Core;
using Skidline.Engine;
using Skidline.Engine.App;
using Skidline.Engine.Hosts;
using Skidline.Engine.Input;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.Engine.Storage;
using Skidline.Gameplay;
using Skidline.Scenes;
using Skidline.Scenes.Ui;
using Skidline.Services;

namespace Skidline.Replays;

/// <summary>
/// Plays a replay into an engine: the saved state, the level, the seed and the clock as the run found them, then
/// each frame's time step and input from the file, checking the state checksums as it goes.
/// </summary>
public sealed class ReplayPlayback
{
    public const int Verified = 0, Refused = 2, Diverged = 4;

    private readonly EngineContext context;
    private readonly ReplayFrames.Reader frames;
    private readonly FileInput input = new();
    private int nextChecksum;

    private ReplayPlayback(EngineContext context, Replay replay, string name)
    {
        this.context = context;
        Replay = replay;
        Name = name;
        frames = new ReplayFrames.Reader(replay.FrameData);
    }

    public Replay Replay { get; }
    public string Name { get; }

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed => frames.Index + 1;

    public bool AtEnd => FramesPlayed >= Replay.FrameCount;

    /// <summary>
    /// Sets up <paramref name="context"/> (fresh, nothing loaded) to play the replay: the saved state, the services a
    /// played run has, the level, then the run's seed and clock. Throws <see cref="ReplayRefusedException"/> when the
    /// level is not the one recorded.
    /// </summary>
    public static ReplayPlayback Start(EngineContext context, Replay replay, string name)
    {
        context.MakeCurrent();
        var h = replay.Header;
        var playback = new ReplayPlayback(context, replay, name);
        context.App.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        context.Input.Source = playback.input;
        context.Prefs.DeleteAll();
        foreach (var (key, value) in h.Saved)
        {
            switch (value.Kind)
            {
                case PrefKind.Int: context.Prefs.SetInt(key, value.Int); break;
                case PrefKind.Float: context.Prefs.SetFloat(key, value.Float); break;
                default: context.Prefs.SetString(key, value.String); break;
            }
        }
        context.Screen.Resize(h.ScreenWidth, h.ScreenHeight);
        if (h.WithServices)
        {
            LoadingOverlay.Build();
            new GameObject("AdrovaAdsController").AddComponent<AdrovaAdsController>();
            new GameObject("TallyoEventsHandler").AddComponent<TallyoEventsHandler>();
            GameAudio.CreateController();
            CustomizationObject.Build();
            LoadingManager.Instance.Alive()?.ShowLoading();
        }
        GameScenes.Register(context.Scenes);
        context.Scenes.LoadSceneImmediately(GameConstants.Gameplay);
        var controller = GameplayController.Instance.Alive()
            ?? throw new ReplayRefusedException("The gameplay scene did not come up, so the replay " + name + " cannot be played.");
        string levelName = "level " + (h.LevelNo + 1).ToString(CultureInfo.InvariantCulture);
        string? hash = ReplayStart.LevelHashOf(controller, h.LevelNo);
        if (hash is null)
            throw new ReplayRefusedException("The replay " + name + " is of " + levelName + ", which this game does not have.");
        if (!string.Equals(hash, h.LevelHash, StringComparison.Ordinal))
            throw new ReplayRefusedException("The replay " + name + " was recorded on another version of " + levelName + " (game " + h.GameVersion + "), so it cannot be played on this one.");
        context.Random.State = (h.RandomA, h.RandomB);
        context.Clock.Restore(h.Clock);
        if (h.Driver != 0) context.AddSystem(new AutopilotSystem { Driver = h.Driver == 2 ? "novice" : "expert", Seed = h.Seed });
        // A level that came up inside a frame saw the rest of that frame (the systems' end of frame) before its first.
        if (h.StartedInFrame)
            foreach (var s in context.Systems) s.EndFrame();
        return playback;
    }

    /// <summary>Reads the next frame and hands its input over; returns its time step, or null at the end.</summary>
    public float? NextFrame()
    {
        if (AtEnd || !frames.Next()) return null;
        var f = frames.Current;
        if (f.ScreenWidth != context.Screen.Width || f.ScreenHeight != context.Screen.Height) context.Screen.Resize(f.ScreenWidth, f.ScreenHeight);
        input.Frame = f.Input;
        return f.Dt;
    }

    /// <summary>After a frame has run: the sentence saying where the run left the recording, or null while it agrees.</summary>
    public string? Check()
    {
        int frame = frames.Index;
        var sums = Replay.Checksums;
        while (nextChecksum < sums.Count && sums[nextChecksum].Frame < frame) nextChecksum++;
        if (nextChecksum >= sums.Count || sums[nextChecksum].Frame != frame) return null;
        var recorded = sums[nextChecksum++];
        var now = StateChecksum.Take(frame);
        var what = StateChecksum.FirstDifference(recorded, now);
        if (what is null) return null;
        double t = context.Clock.unscaledTime - Replay.Header.Clock.UnscaledTime;
        return "The replay diverged at frame " + (frame + 1).ToString(CultureInfo.InvariantCulture) + " (" +
            t.ToString("0.00", CultureInfo.InvariantCulture) + " s into the run): " + what + " no longer matched the recording" +
            (Replay.Header.GameVersion != GameVersion.Text ? " (it was recorded with game " + Replay.Header.GameVersion + ")." : ".");
    }

    /// <summary>Plays a replay headless to its end and checks it; 0 when every checksum matched, 4 otherwise, 2 when it cannot be played.</summary>
    public static int Verify(Replay replay, string name, out string message)
    {
        string dir = Path.Combine(Path.GetTempPath(), "skidline-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var host = new HeadlessHost(new EngineOptions
            {
                DataDir = dir,
                Seed = replay.Header.Seed,
                ScreenWidth = replay.Header.ScreenWidth,
                ScreenHeight = replay.Header.ScreenHeight,
                RecordPlatformCalls = true,
                LogToConsole = false,
            });
            ReplayPlayback playback;
            try { playback = Start(host.Context, replay, name); }
            catch (ReplayRefusedException e)
            {
                message = e.Message;
                return Refused;
            }
            while (playback.NextFrame() is { } dt)
            {
                host.Context.Loop.RunFrame(dt);
                if (playback.Check() is { } diverged)
                {
                    message = diverged;
                    return Diverged;
                }
            }
            message = "The replay " + name + " verified: " + replay.FrameCount.ToString(CultureInfo.InvariantCulture) + " frames, " +
                replay.Checksums.Count.ToString(CultureInfo.InvariantCulture) + " checksums matched (" + replay.Header.Outcome.ToString().ToLowerInvariant() + ").";
            return Verified;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private sealed class FileInput : IInputSource
    {
        public InputSnapshot? Frame;

        public void Fill(InputSnapshot snapshot, double unscaledTime)
        {
            if (Frame is not null) snapshot.CopyFrom(Frame);
        }
    }
}
