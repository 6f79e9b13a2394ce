/*
 * Starts the game, reads the icon property of its window from outside with xprop, and checks that
 * 32, 64 and 128 pixel icons are listed. The property can only be read while the window exists, so
 * polling through Output comes first and waiting for the game to exit second.
 */
using System.Diagnostics;

namespace Skidline.WindowTests;

/// <summary>The window carries the game's own icon, as the taskbar and window switcher read it.</summary>
public sealed class WindowIconTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing in this class creates the folder, so Dispose checks that it exists.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skidline-icon-" + Guid.NewGuid().ToString("N"));

    public WindowIconTests()
    {
        if (Executable.OnCi && !Engine.Hosts.DisplayCheck.CanOpenWindow())
            throw new InvalidOperationException("CI=true but there is no display: the window tests must run under xvfb-run.");
    }

    [WindowFact]
    public void The_window_offers_its_icon_at_three_sizes()
    {
        using var game = Executable.Start(new[] { "--data-dir", dir, "--seconds", "3" });
        string icons = "";
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!icons.Contains("Icon (") && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(200);
            // No window yet gives empty output, hence a null id and another round.
            var id = Output("xdotool", "search", "--name", "^Skidline$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (id is not null) icons = Output("xprop", "-id", id.Trim(), "_NET_WM_ICON");
        }
        var result = game.Wait(TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.Stdout + result.Stderr);
        foreach (int s in new[] { 32, 64, 128 })
            Assert.Contains($"Icon ({s} x {s})", icons);
    }

    private static string Output(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            // Read alongside standard output, since a tool blocked on a full error pipe would
            // never finish.
            var errors = p.StandardError.ReadToEndAsync();
            string text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            errors.Wait();
            // A failed call looks like no answer yet, which keeps the caller polling; a missing
            // tool throws below and ends the test at once.
            return p.ExitCode == 0 ? text : "";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException(file + " is not installed (x11-utils for xprop, xdotool for xdotool).");
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }
}
