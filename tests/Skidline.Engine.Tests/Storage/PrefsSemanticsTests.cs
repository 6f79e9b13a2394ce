/*
 * Runs each rule about typed keys as a pair of actions, one that writes and one that checks,
 * through the static Prefs calls. The theory at the end runs the check straight after the write,
 * again after a frame has saved, and once more under a second host started on the same folder. A
 * rule therefore has to hold both in memory and after a trip through the file. A separate test
 * covers null keys, which are refused and never stored.
 */
using Skidline.Engine.Storage;

namespace Skidline.Engine.Tests.Storage;

/// <summary>What the game sees through the store: typed keys, exact comparison, defaults, in memory and after a restart.</summary>
public class PrefsSemanticsTests
{
    /// <summary>
    /// Each row holds a name, a write action and a check action. The check runs three times against
    /// the same data, so it must only read: a check that set or deleted a key would change what the
    /// later runs see.
    /// </summary>
    public static TheoryData<string, Action, Action> Cases => new()
    {
        {
            "absent keys read as the reader's default",
            () => { },
            () =>
            {
                Assert.Equal(0, Prefs.GetInt("TotalCoins"));
                Assert.Equal(10, Prefs.GetInt("TotalLevels", 10));
                Assert.Equal(-1f, Prefs.GetFloat("RedColor", -1f));
                Assert.Equal("none", Prefs.GetString("PreviousScene", "none"));
                // Comes after the reads with defaults, so it also shows that asking for a default
                // does not store it.
                Assert.False(Prefs.HasKey("TotalCoins"));
            }
        },
        {
            "each type reads back what was written",
            () =>
            {
                Prefs.SetInt("TotalCoins", 2500);
                Prefs.SetFloat("RedColor", 0.29f);
                Prefs.SetString("PreviousScene", "MainMenu");
            },
            () =>
            {
                Assert.Equal(2500, Prefs.GetInt("TotalCoins"));
                Assert.Equal(2500, Prefs.GetInt("TotalCoins", 7));
                Assert.Equal(0.29f, Prefs.GetFloat("RedColor", -1f));
                Assert.Equal("MainMenu", Prefs.GetString("PreviousScene", ""));
                Assert.True(Prefs.HasKey("TotalCoins") && Prefs.HasKey("RedColor") && Prefs.HasKey("PreviousScene"));
            }
        },
        {
            "reading a key as another type gives the default",
            () =>
            {
                Prefs.SetInt("i", 3);
                Prefs.SetFloat("f", 1.5f);
                // The text looks like a number on purpose: reading it as an int must give the
                // default 0 and not a parsed 7.
                Prefs.SetString("s", "7");
            },
            () =>
            {
                Assert.Equal(-1f, Prefs.GetFloat("i", -1f));
                Assert.Equal("d", Prefs.GetString("i", "d"));
                Assert.Equal(9, Prefs.GetInt("f", 9));
                Assert.Equal("d", Prefs.GetString("f", "d"));
                Assert.Equal(0, Prefs.GetInt("s"));
                Assert.Equal(-1f, Prefs.GetFloat("s", -1f));
            }
        },
        {
            "a set replaces both value and type",
            () =>
            {
                // A key has one value of one type at a time. After the second set k is a string,
                // so reading it as an int gives -3 and not the old 5, and the restart shows that
                // no stale entry stayed in the file's int section.
                Prefs.SetInt("k", 5);
                Prefs.SetString("k", "five");
                Prefs.SetFloat("m", 2f);
                Prefs.SetInt("m", 8);
            },
            () =>
            {
                Assert.Equal(-3, Prefs.GetInt("k", -3));
                Assert.Equal("five", Prefs.GetString("k", ""));
                Assert.Equal(8, Prefs.GetInt("m", 0));
                Assert.Equal(-1f, Prefs.GetFloat("m", -1f));
            }
        },
        {
            "keys compare exactly: case and blanks matter",
            () =>
            {
                // The leading blank is part of the key, so this and the next line make two
                // separate entries. Trimming keys would merge them and lose the 4.
                Prefs.SetInt(" UnlockedLevels", 4);
                Prefs.SetInt("UnlockedLevels", 2);
                Prefs.SetInt("Music", 0);
            },
            () =>
            {
                Assert.Equal(4, Prefs.GetInt(" UnlockedLevels", 1));
                Assert.Equal(2, Prefs.GetInt("UnlockedLevels", 1));
                Assert.Equal(1, Prefs.GetInt("unlockedlevels", 1));
                Assert.Equal(1, Prefs.GetInt("UnlockedLevels ", 1));
                Assert.Equal(0, Prefs.GetInt("Music", 1));
                Assert.Equal(1, Prefs.GetInt("music", 1));
                Assert.False(Prefs.HasKey("MUSIC"));
            }
        },
        {
            "the store keeps any integer and odd keys",
            () =>
            {
                Prefs.SetInt("max", int.MaxValue);
                Prefs.SetInt("min", int.MinValue);
                Prefs.SetInt("", 1);
                // Quotes, a line break, a tab, a backslash and non-ASCII letters all need correct
                // escaping or encoding to come back from JSON unchanged.
                Prefs.SetString("0Lock0", "é \"quoted\"\n\ttabbed \\ ünï €");
                Prefs.SetString("ключ 鍵", "");
            },
            () =>
            {
                Assert.Equal(int.MaxValue, Prefs.GetInt("max"));
                Assert.Equal(int.MinValue, Prefs.GetInt("min"));
                Assert.Equal(1, Prefs.GetInt(""));
                Assert.Equal("é \"quoted\"\n\ttabbed \\ ünï €", Prefs.GetString("0Lock0", "x"));
                Assert.Equal("", Prefs.GetString("ключ 鍵", "x"));
                Assert.True(Prefs.HasKey("ключ 鍵"));
            }
        },
        {
            "floats keep their exact bits",
            () =>
            {
                // One third has no short decimal form, so the file must carry enough digits for
                // parsing to give back the same float.
                Prefs.SetFloat("third", 1f / 3f);
                Prefs.SetFloat("negzero", -0f);
                Prefs.SetFloat("tiny", float.Epsilon);
                Prefs.SetFloat("big", float.MaxValue);
                // This is 2^24 - 1, where a float still tells neighbouring whole numbers apart but
                // six significant digits would not be enough to write it.
                Prefs.SetFloat("odd", 16777215f);
            },
            () =>
            {
                Assert.Equal(BitConverter.SingleToInt32Bits(1f / 3f), BitConverter.SingleToInt32Bits(Prefs.GetFloat("third", 0)));
                // Compares bits because -0f == 0f is true, so an ordinary comparison could miss a
                // lost sign.
                Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(Prefs.GetFloat("negzero", 1)));
                Assert.Equal(float.Epsilon, Prefs.GetFloat("tiny", 0));
                Assert.Equal(float.MaxValue, Prefs.GetFloat("big", 0));
                Assert.Equal(16777215f, Prefs.GetFloat("odd", 0));
            }
        },
        {
            "non-finite floats are kept",
            () =>
            {
                Prefs.SetFloat("nan", float.NaN);
                Prefs.SetFloat("inf", float.PositiveInfinity);
                Prefs.SetFloat("-inf", float.NegativeInfinity);
            },
            () =>
            {
                Assert.True(float.IsNaN(Prefs.GetFloat("nan", 0)));
                Assert.Equal(float.PositiveInfinity, Prefs.GetFloat("inf", 0));
                Assert.Equal(float.NegativeInfinity, Prefs.GetFloat("-inf", 0));
            }
        },
        {
            "deleting a key and deleting all",
            () =>
            {
                Prefs.SetInt("a", 1);
                Prefs.SetInt("b", 2);
                Prefs.DeleteKey("a");
                // Deleting an absent key must pass quietly. The set after DeleteAll shows that the
                // store stays usable and that the clearing does not reach later writes in the same
                // frame.
                Prefs.DeleteKey("never-there");
                Prefs.DeleteAll();
                Prefs.SetString("c", "after");
            },
            () =>
            {
                Assert.False(Prefs.HasKey("a"));
                Assert.False(Prefs.HasKey("b"));
                Assert.Equal(-1, Prefs.GetInt("b", -1));
                Assert.Equal("after", Prefs.GetString("c", ""));
            }
        },
        {
            "read-modify-write counters see each write at once",
            () =>
            {
                // Five rounds of 500 make 2500, and taking away 3000 leaves -500. Each read must
                // see the set just before it, and the store must not stop at zero.
                for (int i = 0; i < 5; i++) Prefs.SetInt("TotalCoins", Prefs.GetInt("TotalCoins", 0) + 500);
                Prefs.SetInt("TotalCoins", Prefs.GetInt("TotalCoins", 0) - 3000);
            },
            () => Assert.Equal(-500, Prefs.GetInt("TotalCoins", 0))
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Holds_in_memory_and_after_a_restart(string name, Action write, Action check)
    {
        using var dir = new TempFolder();
        using (var host = TestHosts.In(dir.Path))
        {
            // The first check sees memory alone, as no frame has ended yet. The one after Step
            // shows that saving does not disturb the values held in memory.
            write();
            check();
            host.Step(1);
            check();
        }
        // The first host is disposed by now, so a new one on the same folder can know the values
        // only from prefs.json.
        using (TestHosts.In(dir.Path))
        {
            check();
        }
        Assert.NotNull(name);
    }

    [Fact]
    public void A_null_key_is_refused_with_a_log_line()
    {
        using var dir = new TempFolder();
        using var host = TestHosts.In(dir.Path);
        Prefs.SetInt(null!, 3);
        // Getting the caller's 5 and not the 3 set above shows that the refused write stored
        // nothing, and that neither call throws.
        Assert.Equal(5, Prefs.GetInt(null!, 5));
        Assert.False(Prefs.HasKey(null!));
        // Asks for at least one such error and leaves open how many of the three calls log one.
        Assert.Contains(host.Context.Log.Lines, l => l.Level == Skidline.Engine.App.LogLevel.Error && l.Message.Contains("null key"));
    }
}
