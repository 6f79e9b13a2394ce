using System.Globalization;
using System.Text;
using Skidline.Engine;
using Skidline.Engine.Hosts;
using Skidline.Engine.Storage;

// Usage: Skidline.Engine.CrashProbe <data-dir>
// Each frame: SetInt("counter", i), run the frame (which writes prefs.json), then print i. The parent kills
// this process at a random moment and checks that the file is whole and at most one frame behind.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Skidline.Engine.CrashProbe <data-dir>");
    return 2;
}

using var host = new HeadlessHost(new EngineOptions { DataDir = args[0], LogToConsole = false });
using var stdout = Console.OpenStandardOutput();
// Bulk that makes each write take longer, so kills land inside writes as well as between them.
string filler = new('x', 4000);
var line = new byte[16];
for (int i = 1; ; i++)
{
    Prefs.SetInt("counter", i);
    Prefs.SetFloat("half", i * 0.5f);
    Prefs.SetString("note", "frame " + i.ToString(CultureInfo.InvariantCulture) + " " + filler);
    host.Step(1);
    // One write per line, so the parent never reads half a number.
    int n = Encoding.ASCII.GetBytes(i.ToString(CultureInfo.InvariantCulture) + "\n", line);
    stdout.Write(line, 0, n);
    stdout.Flush();
}
