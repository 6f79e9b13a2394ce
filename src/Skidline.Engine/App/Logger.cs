using System.Globalization;

namespace Skidline.Engine.App;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's log: each line goes to standard output and to <c>skidline.log</c> as
/// "&lt;ISO time&gt; &lt;Info|Warning|Error&gt; &lt;message&gt;", the message exactly as given.
/// </summary>
public sealed class Logger : IDisposable
{
    private readonly EngineOptions options;
    private readonly string path;
    private StreamWriter? file;
    private bool fileFailed;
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
        string line = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture)
                      + " " + level + " " + message;
        if (options.LogToConsole)
            Console.Out.WriteLine(line);
        WriteToFile(line);
        LineLogged?.Invoke(level, message);
    }

    private void WriteToFile(string line)
    {
        if (fileFailed) return;
        try
        {
            if (file == null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
            }
            file.WriteLine(line);
            file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A log that cannot be written must not take the game down; say so once on the console.
            fileFailed = true;
            Console.Error.WriteLine("Skidline: cannot write the log file " + path + ": " + e.Message);
        }
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
