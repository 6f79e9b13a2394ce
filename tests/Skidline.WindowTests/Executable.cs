/*
 * Launches child processes for the window tests. Start runs the game's DLL under the dotnet
 * command and returns a Running handle that gathers both output streams in the background; Wait
 * turns it into a Result, and disposing the handle kills a game still alive. Run joins these steps
 * when nothing has to happen in between, while Tool runs a helper command and keeps just its exit
 * code.
 */
using System.Diagnostics;
using System.Text;

namespace Skidline.WindowTests;

/// <summary>Starts the real game executable as a child process and collects what it printed.</summary>
public static class Executable
{
    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string DllPath => Path.Combine(AppContext.BaseDirectory, "Skidline.dll");

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public sealed class Running : IDisposable
    {
        private readonly Process process;
        private readonly StringBuilder stdout = new(), stderr = new();

        /// <summary>
        /// Both handlers are attached before reading begins, so no early line is missed. They run
        /// on other threads, hence a lock for each buffer; null Data marks the end of a stream.
        /// </summary>
        internal Running(Process p)
        {
            process = p;
            p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
            p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
        }

        public int Id => process.Id;

        public Result Wait(TimeSpan timeout)
        {
            // Past the timeout the whole process tree is killed, and the output so far goes into
            // the exception.
            if (!process.WaitForExit(timeout))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("The game did not finish within " + timeout + ". Output:\n" + stdout + stderr);
            }
            // The timed wait can return before the last redirected lines arrive; this overload
            // also waits for both streams to end, so the Result is complete.
            process.WaitForExit();
            lock (stdout) lock (stderr) return new Result(process.ExitCode, stdout.ToString(), stderr.ToString());
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
        }
    }

    /// <summary>Starts <c>dotnet Skidline.dll ARGS</c>; <paramref name="environment"/> entries with a null value are removed.</summary>
    public static Running Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null, string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(DllPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child inherits this process's environment, so entries here only override or remove
        // single variables.
        if (environment is not null)
            foreach (var (k, v) in environment)
            {
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        return new Running(Process.Start(psi) ?? throw new InvalidOperationException("could not start dotnet"));
    }

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120,
        string? workingDirectory = null)
    {
        using var r = Start(args, environment, workingDirectory);
        return r.Wait(TimeSpan.FromSeconds(timeoutSeconds));
    }

    /// <summary>Runs a command to its end (xdotool), returning its exit code.</summary>
    public static int Tool(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // The command could not be started, for instance because it is not installed; -1 makes
            // that look like a failed run.
            return -1;
        }
    }
}
