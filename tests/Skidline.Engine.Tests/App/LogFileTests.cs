using Skidline.Engine.App;
using Skidline.Engine.Tests.Storage;

namespace Skidline.Engine.Tests.App;

/// <summary>The log file on a disk that fills up and frees again.</summary>
public class LogFileTests
{
    [Fact]
    public void A_full_disk_is_said_once_never_throws_and_the_log_resumes_when_space_returns()
    {
        if (!File.Exists("/dev/full")) return; // the full device is a Linux matter
        using var dir = new TempFolder();
        string log = dir.File(TestHosts.Product.LogFileName);
        File.CreateSymbolicLink(log, "/dev/full");
        var problems = new StringWriter();
        using var host = TestHosts.In(dir.Path);
        host.Context.Log.ProblemsTo = problems;
        for (int i = 0; i < 5; i++) host.Context.Log.Info("line " + i);
        host.Step(2);
        var said = problems.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(said);
        Assert.Contains("No space left on device", said[0]);
        // The exit closes a log that failed to write without throwing (it used to end the run with a stack trace).
        host.Context.Log.Dispose();

        // Space returns: the next line reaches the file, after a word about the gap.
        File.Delete(log);
        host.Context.Log.Info("after");
        var text = File.ReadAllText(log);
        Assert.Contains("5 lines were lost", text);
        Assert.EndsWith(" Info after\n", text);
        Assert.Single(problems.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
