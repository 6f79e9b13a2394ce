using System.ComponentModel;
using System.Diagnostics;
using Skidline.Engine;

namespace Skidline.Replays;

/// <summary>
/// Opens a recorded run in the replay viewer: the game itself started again with <c>--replay FILE</c>, in a window
/// of its own on a scratch data folder, so watching never disturbs the game it was opened from. The file goes over
/// as one argument, never through a shell. Runs that record platform calls (headless, tests) only log it.
/// </summary>
public static class ViewerLauncher
{
    /// <summary>The command that would start the viewer, as program and arguments.</summary>
    public static ProcessStartInfo CommandFor(string replayFile)
    {
        string self = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(self) { UseShellExecute = false };
        // Under "dotnet Skidline.dll" the process is the host: the game's assembly comes first.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(ViewerLauncher).Assembly.GetName().Name + ".dll"));
        start.ArgumentList.Add("--replay");
        start.ArgumentList.Add(Path.GetFullPath(replayFile));
        return start;
    }

    /// <summary>Starts the viewer on <paramref name="replayFile"/>; false (logged) when it could not be started.</summary>
    public static bool Open(string replayFile)
    {
        var context = EngineContext.Current;
        var start = CommandFor(replayFile);
        if (context.Options.RecordPlatformCalls)
        {
            context.Log.Info("Replay viewer recorded for " + Path.GetFileName(replayFile) + " (not started: no desktop to show it on).");
            return true;
        }
        try
        {
            using var process = Process.Start(start);
            context.Log.Info("Replay viewer started for " + Path.GetFileName(replayFile) + ".");
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            context.Log.Error("The replay viewer could not be started: " + e.Message);
            return false;
        }
    }
}
