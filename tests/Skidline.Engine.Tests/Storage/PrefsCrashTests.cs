using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Skidline.Engine.Storage;

namespace Skidline.Engine.Tests.Storage;

/// <summary>
/// A game killed outright (SIGKILL) while it saves every frame must leave a whole file that is at most one
/// frame behind what it last reported.
/// </summary>
public class PrefsCrashTests
{
    private const int Kills = 50;
    private const int AtOnce = 5;

    private sealed record Outcome(int Run, int LastPrinted, string FolderPath);

    [Fact]
    public async Task A_game_killed_while_saving_leaves_a_whole_file_at_most_one_frame_behind()
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "Skidline.Engine.CrashProbe.dll");
        Assert.True(File.Exists(probe), "the crash probe is built beside the tests: " + probe);
        var random = new System.Random(20261222);
        var delays = Enumerable.Range(0, Kills).Select(_ => random.Next(0, 80)).ToArray();

        using var root = new TempFolder();
        using var gate = new SemaphoreSlim(AtOnce);
        var runs = Enumerable.Range(0, Kills).Select(async run =>
        {
            await gate.WaitAsync();
            try
            {
                return await RunAndKill(probe, Path.Combine(root.Path, "run" + run), run, delays[run]);
            }
            finally
            {
                gate.Release();
            }
        }).ToArray();
        var outcomes = await Task.WhenAll(runs);

        foreach (var o in outcomes)
            CheckFile(o);
    }

    private static async Task<Outcome> RunAndKill(string probe, string folder, int run, int delayMs)
    {
        Directory.CreateDirectory(folder);
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(folder);
        using var child = Process.Start(start)!;
        var firstLine = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        int lastPrinted = 0;
        var reading = Task.Run(async () =>
        {
            while (await child.StandardOutput.ReadLineAsync() is { } line)
            {
                // A line cut short by the kill has no newline; ReadLine would still return it, so only
                // numbers that keep counting up are taken.
                if (int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n == lastPrinted + 1)
                {
                    lastPrinted = n;
                    firstLine.TrySetResult();
                }
            }
        });
        var stderr = child.StandardError.ReadToEndAsync();
        var started = await Task.WhenAny(firstLine.Task, Task.Delay(TimeSpan.FromSeconds(20)));
        if (started != firstLine.Task)
        {
            child.Kill();
            Assert.Fail("run " + run + ": the probe printed nothing; stderr: " + await stderr);
        }
        await Task.Delay(delayMs);
        child.Kill(); // SIGKILL: no handler, no flush, no shutdown
        await child.WaitForExitAsync();
        await reading;
        return new Outcome(run, lastPrinted, folder);
    }

    private static void CheckFile(Outcome o)
    {
        string file = Path.Combine(o.FolderPath, "prefs.json");
        byte[] bytes = File.ReadAllBytes(file);
        // Any JSON reader takes it, and so does the store's own.
        using (JsonDocument.Parse(bytes)) { }
        var values = PrefsFile.Parse(bytes);
        int counter = values["counter"].Int;
        string where = "run " + o.Run + ": file holds " + counter + ", probe last printed " + o.LastPrinted;
        // The frame that printed n wrote n; the kill may land after the next frame's write, before its print.
        Assert.True(counter >= o.LastPrinted - 1 && counter <= o.LastPrinted + 1, where);
        // All three values come from the same frame: the file is one snapshot, never a mix.
        Assert.Equal(counter * 0.5f, values["half"].Float);
        Assert.StartsWith("frame " + counter.ToString(CultureInfo.InvariantCulture) + " ", values["note"].String);

        // The next run starts from that file without complaint and clears any temporary file the kill left.
        using var host = TestHosts.In(o.FolderPath);
        Assert.Equal(counter, Prefs.GetInt("counter"));
        Assert.Equal(["prefs.json"], Directory.GetFiles(o.FolderPath, "prefs.json*").Select(Path.GetFileName));
    }

    // The dotnet that runs these tests; `dotnet test` says where it is.
    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return self;
        return "dotnet";
    }
}
