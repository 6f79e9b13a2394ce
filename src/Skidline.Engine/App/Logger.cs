using System.Globalization;
using System.Text;

namespace Skidline.Engine.App;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's log: each line goes to standard output and to the product's log file as
/// "&lt;ISO time&gt; &lt;Info|Warning|Error&gt; &lt;message&gt;", the message exactly as given. A log that cannot be
/// written (a full disk, a missing folder) never takes the game down: the fault is said once on the console, the
/// lines meanwhile are dropped, and the next line tries again, so the log resumes once space returns.
/// </summary>
public sealed class Logger : IDisposable
{
    private static readonly Encoding Utf8 = new UTF8Encoding(false);

    private readonly EngineOptions options;
    private readonly string path;
    private FileStream? file;
    private bool fileFailing;
    private int linesDropped;
    private bool consoleFailed;
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public Logger(EnginePaths paths, EngineOptions options)
    {
        this.options = options;
        path = paths.LogFile;
    }

    /// <summary>Every line logged by this engine, in order (tests read it).</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;

    /// <summary>Raised for each line, after it is written.</summary>
    public event Action<LogLevel, string>? LineLogged;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        message ??= "";
        lines.Add((level, message));
        string line = Stamp() + " " + level + " " + message;
        if (options.LogToConsole) WriteToConsole(line);
        WriteToFile(line);
        LineLogged?.Invoke(level, message);
    }

    private static string Stamp() =>
        DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);

    private void WriteToConsole(string line)
    {
        if (consoleFailed) return;
        try
        {
            Console.Out.WriteLine(line);
        }
        catch (IOException)
        {
            // Standard output on a full disk or a closed pipe: the file still has the line.
            consoleFailed = true;
        }
    }

    private void WriteToFile(string line)
    {
        try
        {
            if (file == null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);
            }
            if (fileFailing)
            {
                // Space is back: say what the gap holds before going on.
                WriteBytes(Stamp() + " " + LogLevel.Warning + " The log could not be written for a while; " +
                           linesDropped.ToString(CultureInfo.InvariantCulture) + " lines were lost.");
                fileFailing = false;
                linesDropped = 0;
            }
            WriteBytes(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unbuffered writes leave nothing pending, so closing here cannot throw again at exit.
            CloseFile();
            linesDropped++;
            if (!fileFailing)
            {
                fileFailing = true;
                WriteToStandardError(options.Identity.Name + ": cannot write the log file " + path + " (" + e.Message +
                                     "); lines are dropped until it can be written again.");
            }
        }
    }

    private void WriteBytes(string line)
    {
        var bytes = Utf8.GetBytes(line + "\n");
        file!.Write(bytes, 0, bytes.Length);
        file.Flush();
    }

    /// <summary>Where the log's own trouble is said (standard error; tests listen here).</summary>
    internal TextWriter? ProblemsTo { get; set; }

    private void WriteToStandardError(string text)
    {
        try { (ProblemsTo ?? Console.Error).WriteLine(text); }
        catch (IOException) { }
    }

    private void CloseFile()
    {
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        file = null;
    }

    public void Dispose() => CloseFile();
}
