/*
 * Checks what Application.OpenURL does with an address: refuse it with one error line, or hand the
 * normalised form to the platform's opener. The host records platform calls, and the tests read
 * RecordedCalls and the log to see the outcome. A table covers schemes, paths and control
 * characters, and a separate test covers symbolic links by calling TryPrepareAddress with a
 * temporary folder as the game folder. AssertHandedOverAlone holds the per-platform shape of an
 * accepted call. Quit is tested here too, since it is recorded the same way.
 */
using Skidline.Engine.App;
using Skidline.Engine.Tests.Storage;

namespace Skidline.Engine.Tests.App;

/// <summary>Which addresses reach the desktop's opener, and that each goes as one argument with no shell.</summary>
public class OpenUrlTests
{
    /// <summary>
    /// Goes through Uri, so the result is already normalised and can serve as both the input and
    /// the expected address.
    /// </summary>
    private static string GameFile(string relative) => new Uri(Path.Combine(AppContext.BaseDirectory, relative)).AbsoluteUri;

    // The address as text, dots and escapes left in: building it through Uri would resolve "../" before the
    // game ever saw it, and the row would test a plain outside path a second time.
    private static string RawGameFile(string relative) =>
        "file://" + (OperatingSystem.IsWindows() ? "/" : "") + AppContext.BaseDirectory.Replace('\\', '/') + relative;

    /// <summary>
    /// A null second value means refused. Being inside the game folder is not enough: the .dll and
    /// .sh rows are refused there, while .html and .txt pass. The "-beside" row is a sibling whose
    /// path begins with the game folder's name, so comparing prefixes without the closing separator
    /// would let it in. The "%2e%2e" and "..%2f" rows climb out only once their escapes are
    /// decoded.
    /// </summary>
    public static TheoryData<string, string?> Addresses => new()
    {
        // accepted: the address handed over (normalised by the URI rules)
        { "https://play.google.com/store/apps/details?id=com.skidline.game", "https://play.google.com/store/apps/details?id=com.skidline.game" },
        { "http://example.com/privacy.html", "http://example.com/privacy.html" },
        { "HTTPS://Example.COM/Store", "https://example.com/Store" },
        { "https://example.com", "https://example.com/" },
        { GameFile("privacy.html"), GameFile("privacy.html") },
        { GameFile("docs/licence.txt"), GameFile("docs/licence.txt") },
        // refused
        { "javascript:alert(1)", null },
        { "file:///etc/passwd", null },
        { new Uri(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory) + "-beside/page.html").AbsoluteUri, null },
        { RawGameFile("../../../../../../../../etc/passwd"), null },
        { RawGameFile("docs/%2e%2e/%2e%2e/%2e%2e/%2e%2e/%2e%2e/%2e%2e/%2e%2e/%2e%2e/etc/passwd"), null },
        { RawGameFile("docs/..%2f..%2f..%2f..%2f..%2f..%2f..%2f..%2fetc/passwd"), null },
        { GameFile("Skidline.Engine.CrashProbe.dll"), null },
        { GameFile("run.sh"), null },
        { "file://fileserver/share/doc.html", null },
        { "/etc/passwd", null },
        { "example.com", null },
        { "mailto:someone@example.com", null },
        { "market://details?id=com.skidline.game", null },
        { "ftp://example.com/file", null },
        { "data:text/html,<script>alert(1)</script>", null },
        { "https://", null },
        { "", null },
        { "   ", null },
        { "https://example.com/\nrm -rf ~", null },
        { "https://example.com/\u0000x", null },
        { "https://example.com/a\tb", null },
        { "-a Calculator https://example.com", null },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Only_web_and_game_folder_addresses_are_opened(string address, string? expected)
    {
        using var dir = new TempFolder();
        using var host = TestHosts.In(dir.Path);
        var app = host.Context.App;

        Application.OpenURL(address);

        if (expected == null)
        {
            // A refused address must leave no platform call behind, and exactly one log line.
            Assert.Empty(app.RecordedCalls);
            var line = Assert.Single(host.Context.Log.Lines);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.StartsWith("Application.OpenURL refused ", line.Message);
            // Some refused addresses contain a line break; it must not reach the log raw, or one
            // refusal would read as two entries.
            Assert.DoesNotContain('\n', line.Message);
        }
        else
        {
            var call = Assert.Single(app.RecordedCalls);
            Assert.Equal(PlatformCallKind.OpenURL, call.Kind);
            Assert.Equal(expected, call.Address);
            AssertHandedOverAlone(call, expected);
            var line = Assert.Single(host.Context.Log.Lines);
            Assert.Equal(LogLevel.Info, line.Level);
            Assert.StartsWith("Application.OpenURL recorded \"" + expected + "\"", line.Message);
        }
    }

    [Fact]
    public void Every_row_hands_the_game_an_address_of_its_own()
    {
        // Two rows with one address test one case twice and leave the other untested (a path built through Uri
        // arrives with its "../" already resolved, the same text as the plain outside path).
        var given = Addresses.Select(row => (string)row[0]).ToList();
        Assert.Equal(given.Count, given.Distinct(StringComparer.Ordinal).Count());
        // Proves that at least one row still carries an unresolved "../" when it reaches the game.
        Assert.Contains(given, a => a.Contains("/../", StringComparison.Ordinal));
    }

    /// <summary>
    /// These addresses are accepted, not refused: escaping makes them harmless to split. "a b c"
    /// travels as "a%20b%20c", and the third row's "%22%20" stays escaped instead of turning back
    /// into a quote and a blank.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/?q=a;b|c&d`e$(touch /tmp/x)'\" > out && rm -rf ~ #")]
    [InlineData("https://example.com/a b c")]
    [InlineData("https://example.com/%22%20--help")]
    public void Shell_metacharacters_travel_inside_the_one_argument(string address)
    {
        using var dir = new TempFolder();
        using var host = TestHosts.In(dir.Path);
        Assert.True(host.Context.App.OpenURL(address));
        var call = Assert.Single(host.Context.App.RecordedCalls);
        string expected = new Uri(address).AbsoluteUri;
        Assert.Equal(expected, call.Address);
        AssertHandedOverAlone(call, expected);
        // What is handed over has no blanks or quotes left to split on.
        Assert.DoesNotContain(' ', call.Address!);
        Assert.DoesNotContain('"', call.Address!);
    }

    /// <summary>
    /// Pins the whole launch, not just the address: which program runs, whether the shell's open
    /// verb is used, and that no further argument goes along.
    /// </summary>
    private static void AssertHandedOverAlone(PlatformCall call, string address)
    {
        if (OperatingSystem.IsWindows())
        {
            // The shell's open verb on the address itself; no command line.
            Assert.True(call.UseShellExecute);
            Assert.Equal(address, call.Program);
            Assert.Empty(call.Arguments);
        }
        else
        {
            Assert.False(call.UseShellExecute);
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", call.Program);
            // Comparing the whole list proves that the address is one element and that nothing was
            // added before or after it.
            Assert.Equal([address], call.Arguments);
        }
    }

    [Fact]
    public void A_link_inside_the_game_folder_that_leads_outside_is_refused()
    {
        if (OperatingSystem.IsWindows()) return; // making links needs rights Windows test machines lack
        using var game = new TempFolder();
        using var outside = new TempFolder();
        File.WriteAllText(outside.File("secret.txt"), "x");
        Directory.CreateDirectory(Path.Combine(outside.Path, "dir"));
        File.WriteAllText(Path.Combine(outside.Path, "dir", "page.html"), "x");
        File.WriteAllText(game.File("real.html"), "x");
        File.CreateSymbolicLink(game.File("secret.txt"), outside.File("secret.txt"));
        Directory.CreateSymbolicLink(game.File("linked"), Path.Combine(outside.Path, "dir"));
        // This link stays inside the game folder, so it must be accepted: what counts is where a
        // link leads, not that it is one.
        File.CreateSymbolicLink(game.File("alias.html"), game.File("real.html"));

        // Passes the temporary folder as the game folder, so links can be made without touching
        // the test's own output directory.
        bool Accepts(string name) =>
            ApplicationServices.TryPrepareAddress(new Uri(game.File(name)).AbsoluteUri, game.Path, out _, out _);

        Assert.True(Accepts("real.html"));
        Assert.True(Accepts("alias.html"));
        // A .txt file is acceptable by type, as the address table shows, so the refusal here comes
        // from the link's target.
        Assert.False(Accepts("secret.txt"));
        // Here the link is a parent directory and page.html itself is an ordinary file, so
        // checking just the last part of the path would miss it.
        Assert.False(Accepts(Path.Combine("linked", "page.html")));
    }

    [Fact]
    public void Quit_is_recorded_and_told_to_the_host()
    {
        using var dir = new TempFolder();
        using var host = TestHosts.In(dir.Path);
        int told = 0;
        // Subscribed before the call; the handler must have run exactly once by the time Quit
        // returns, as no frame is stepped in between.
        host.Context.App.QuitRequested += () => told++;

        Assert.False(host.Context.App.IsQuitRequested);
        Application.Quit();

        // Quit only raises the request and is recorded; the process goes on, which lets the test
        // inspect the host afterwards.
        Assert.True(host.Context.App.IsQuitRequested);
        Assert.Equal(1, told);
        var call = Assert.Single(host.Context.App.RecordedCalls);
        Assert.Equal(PlatformCallKind.Quit, call.Kind);
    }
}
