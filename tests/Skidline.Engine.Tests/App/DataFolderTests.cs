/*
 * Checks how the data folder is chosen and how it is locked. The path tests pass their own
 * environment lookup and account home to EnginePaths.ForPlatform, so the process's real variables
 * play no part. The lock tests take and release DataFolderLock on temporary folders within one
 * process.
 */
using Skidline.Engine.App;
using Skidline.Engine.Tests.Storage;

namespace Skidline.Engine.Tests.App;

/// <summary>Where the files go when the environment is odd, and one copy of the game per data folder.</summary>
public class DataFolderTests
{
    /// <summary>
    /// The first absolute candidate wins: XDG_DATA_HOME, then HOME with .local/share, then the
    /// account's home with .local/share. "rel/data" is skipped, so the third row falls back to
    /// /home/ann; with HOME "." an absolute /data still decides. When no candidate is absolute, the
    /// lookup is refused.
    /// </summary>
    [Theory]
    // HOME, XDG_DATA_HOME, the account's home in the user database, the data folder expected (null: refused)
    [InlineData("/home/ann", null, "/home/db", "/home/ann/.local/share/racer")]
    [InlineData("/home/ann", "/data", "/home/db", "/data/racer")]
    [InlineData("/home/ann", "rel/data", "/home/db", "/home/ann/.local/share/racer")]
    [InlineData(null, null, "/home/db", "/home/db/.local/share/racer")]
    [InlineData("", null, "/home/db", "/home/db/.local/share/racer")]
    [InlineData("relative/home", null, "/home/db", "/home/db/.local/share/racer")]
    [InlineData(".", "/data", "/home/db", "/data/racer")]
    [InlineData("", null, null, null)]
    [InlineData("relative", null, "also/relative", null)]
    public void A_home_that_is_unset_empty_or_relative_is_ignored_like_a_relative_xdg_path(
        string? home, string? dataHome, string? account, string? expected)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return; // the XDG layout is Linux's
        string? Env(string name) => name switch
        {
            "HOME" => home,
            "XDG_DATA_HOME" => dataHome,
            _ => null,
        };
        if (expected is null)
        {
            // The message has to name the product and the --data-dir option, which lets the player
            // choose a folder by hand.
            var e = Assert.Throws<NoHomeException>(() => EnginePaths.ForPlatform(Env, () => account, TestHosts.Product));
            Assert.Contains("--data-dir", e.Message);
            Assert.StartsWith("Racer cannot tell", e.Message);
            return;
        }
        var paths = EnginePaths.ForPlatform(Env, () => account, TestHosts.Product);
        Assert.Equal(expected, paths.DataDir);
        // A relative HOME must not leak into the state folder either; its exact place is not
        // pinned here.
        Assert.True(Path.IsPathRooted(paths.StateDir));
    }

    [Fact]
    public void The_account_home_from_the_user_database_is_absolute()
    {
        if (OperatingSystem.IsWindows()) return;
        var home = EnginePaths.AccountHome();
        Assert.NotNull(home);
        Assert.True(Path.IsPathRooted(home), home);
    }

    [Fact]
    public void A_second_lock_on_a_data_folder_is_refused_until_the_first_lets_go()
    {
        using var dir = new TempFolder();
        string data = Path.Combine(dir.Path, "data");
        // The "data" folder does not exist yet, so taking the lock has to create it.
        using (var first = DataFolderLock.TryAcquire(data, TestHosts.Product, out bool held))
        {
            Assert.NotNull(first);
            Assert.False(held);
            // Refusal is a null result with held set to true, even when the same process asks
            // twice.
            Assert.Null(DataFolderLock.TryAcquire(data, TestHosts.Product, out held));
            Assert.True(held);
            // Another folder is free.
            using var other = DataFolderLock.TryAcquire(Path.Combine(dir.Path, "other"), TestHosts.Product, out held);
            Assert.NotNull(other);
        }
        // The file stays behind and means nothing: the next copy takes the lock.
        Assert.True(File.Exists(Path.Combine(data, TestHosts.Product.LockFileName)));
        // Succeeds with the old lock file still present, because ownership rests on the live lock
        // and not on the file's existence.
        using var again = DataFolderLock.TryAcquire(data, TestHosts.Product, out bool stillHeld);
        Assert.NotNull(again);
        Assert.False(stillHeld);
    }
}
