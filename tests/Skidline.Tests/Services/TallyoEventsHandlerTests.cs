/*
 * Checks how the analytics handler turns game events into SDK records and log lines, and when it
 * starts the SDK. A post reaches the SDK within the call itself, while the start follows on the
 * next frame and happens once however many posts came before. Most tests read the local SDK's
 * records through Started; those that need the order or number of SDK calls install a recording
 * SDK before the handler is spawned. Others cover which handler stays the shared instance and how
 * the API key is kept out of the log.
 */
using Skidline.Core;
using Skidline.Engine.App;
using Skidline.Engine.Objects;
using Skidline.Engine.Scenes;
using Skidline.Platform;
using Skidline.Services;

namespace Skidline.Tests.Services;

public class TallyoEventsHandlerTests
{
    /// <summary>
    /// Opens and closes the echo of each event in the log.
    /// </summary>
    private const string Separator = "< --------------------------->";

    /// <summary>An engine with a started handler (its Start has run) on the local analytics stand-in.</summary>
    private static (GameTestEngine Engine, TallyoEventsHandler Handler, LocalAnalyticsSdk Sdk) Started()
    {
        // Creating the engine comes first, since the local SDK is read from the static Analytics
        // afterwards. The caller owns the engine and disposes it.
        var engine = new GameTestEngine();
        var handler = engine.Spawn<TallyoEventsHandler>("Analytics");
        engine.Step();
        return (engine, handler, Analytics.Local!);
    }

    private static string DeviceId(GameTestEngine engine)
    {
        // SystemInfo is static and is given no engine, so the wanted engine's context is made
        // current before the read.
        engine.Context.MakeCurrent();
        return SystemInfo.deviceUniqueIdentifier;
    }

    [Fact]
    public void Level_complete_with_a_level_goes_out_with_the_user_id_first_and_echoes_four_lines()
    {
        var (engine, handler, sdk) = Started();
        using var _ = engine;
        int from = engine.LogCount;

        handler.PostEvent(GameEvent.LevelComplete, [new Parameter { Key = EventParameter.Level, Value = "3" }]);

        var record = Assert.Single(sdk.Records);
        Assert.Equal("LevelComplete", record.Name);
        // Compared as a list, so the order counts: the user id leads, although the caller passed
        // just the level. The log echo below leaves the id out.
        Assert.Equal([new("userId", DeviceId(engine)), new KeyValuePair<string, string?>("Level", "3")], record.Parameters!.ToList());
        Assert.Equal([Separator, "Event:  LevelComplete", "Level: 3", Separator], engine.LogSince(from));
        Assert.Equal(DeviceId(engine), handler.UserIdStr);
    }

    [Theory]
    [InlineData("GarageBackButton")]
    [InlineData("LevelSelectionNextButton")]
    [InlineData("Started Level 1")]
    public void A_text_event_without_parameters_goes_out_with_no_map_at_all(string name)
    {
        var (engine, handler, sdk) = Started();
        using var _ = engine;
        int from = engine.LogCount;

        handler.PostEvent(name);

        var record = Assert.Single(sdk.Records);
        Assert.Equal(name, record.Name);
        // Null and not a map holding just the user id, which is what an empty parameter array
        // gives.
        Assert.Null(record.Parameters);
        Assert.Equal([Separator, "Event:  " + name, Separator], engine.LogSince(from));
    }

    /// <summary>
    /// The members are numbered 0 to 72. An enum value without a member turns into its digits as
    /// text, so 73 and -1 go out as "73" and "-1".
    /// </summary>
    [Theory]
    [InlineData(17, "LevelComplete")]
    [InlineData(0, "GameStart")]
    [InlineData(72, "RateUsDialogNo")]
    [InlineData(39, "Time_Up")]
    [InlineData(73, "73")]
    [InlineData(-1, "-1")]
    public void An_integer_posts_the_member_with_that_value_or_its_digits(int index, string expected)
    {
        var (engine, handler, sdk) = Started();
        using var _ = engine;

        handler.PostEvent(index);

        var record = Assert.Single(sdk.Records);
        Assert.Equal(expected, record.Name);
        Assert.Null(record.Parameters);
    }

    [Fact]
    public void Member_names_with_underscores_and_odd_spellings_go_out_unchanged()
    {
        var (engine, handler, sdk) = Started();
        using var _ = engine;

        handler.PostEvent(GameEvent.Cross_Promotion_AD_Clicked, [new Parameter(EventParameter.FuelQuanity, "12")]);

        Assert.Equal("Cross_Promotion_AD_Clicked", sdk.Records[0].Name);
        Assert.Equal(["userId", "FuelQuanity"], sdk.Records[0].Parameters!.Keys);
        // These numbers guard the integer form of PostEvent: a member added in the middle would
        // shift the later ones, and callers passing an index would post another event. With 73
        // members the last is 72, with 12 it is 11.
        Assert.Equal(73, Enum.GetValues<GameEvent>().Length);
        Assert.Equal(12, Enum.GetValues<EventParameter>().Length);
        Assert.Equal(72, (int)GameEvent.RateUsDialogNo);
        Assert.Equal(11, (int)EventParameter.AssetIndex);
    }

    [Fact]
    public void Parameter_maps_keep_array_order_hold_each_key_once_and_echo_every_record()
    {
        var (engine, handler, sdk) = Started();
        using var _ = engine;

        int from = engine.LogCount;
        // Item is given twice. In the map it keeps its first place and takes the last value,
        // "tint", while the log echoes both records as they came.
        handler.PostEvent("Shop", [new Parameter(EventParameter.Item, "wheel"), new Parameter(EventParameter.Coins, "500"), new Parameter(EventParameter.Item, "tint")]);
        Assert.Equal(["userId", "Item", "Coins"], sdk.Records[0].Parameters!.Keys);
        Assert.Equal("tint", sdk.Records[0].Parameters!["Item"]);
        Assert.Equal([Separator, "Event:  Shop", "Item: wheel", "Coins: 500", "Item: tint", Separator], engine.LogSince(from));

        // An empty array still makes a map, unlike a post with no array at all.
        handler.PostEvent(GameEvent.LevelFail, []);
        Assert.Equal(["userId"], sdk.Records[1].Parameters!.Keys);

        // A new record holds Level and no text.
        handler.PostEvent(GameEvent.LevelFail, [new Parameter()]);
        Assert.Equal(new KeyValuePair<string, string?>("Level", null), sdk.Records[2].Parameters!.Last());
    }

    [Fact]
    public void Three_posts_in_one_frame_reach_the_sdk_at_once_and_start_it_exactly_once_on_the_next_frame()
    {
        using var engine = new GameTestEngine();
        // Installed before the handler is spawned, so the calls of its start are recorded as well.
        var recording = Analytics.Install(new RecordingAnalyticsSdk());
        var handler = engine.Spawn<TallyoEventsHandler>("Analytics");
        engine.Step();

        handler.PostEvent(GameEvent.PlayBtn);
        handler.PostEvent("LevelSelectionNextButton");
        handler.PostEvent(GameEvent.LevelComplete, [new Parameter(EventParameter.Level, "0")]);

        // No frame has passed since the posts, so all three reached the SDK before it was started.
        Assert.Equal(3, recording.Events.Count);
        Assert.DoesNotContain("CreateBuilder", recording.Calls);
        Assert.False(handler.IsIdSet);

        engine.Step();
        Assert.True(handler.IsIdSet);
        Assert.Equal(1, recording.Calls.Count(c => c == "CreateBuilder"));
        // Drops what came before the builder, such as the user id and the posts. Comparing the
        // rest exactly also shows that nothing follows Build, and that the recorded key is a
        // fingerprint.
        var start = recording.Calls.SkipWhile(c => c != "CreateBuilder").ToList();
        Assert.Equal(["CreateBuilder", "WithCrashReporting(True)", "WithLogEnabled(True)", "WithLogLevel(Verbose)",
            "WithPushMessaging(True, no listener)", "Build(" + KeyFingerprint.Of(ServiceSettings.AnalyticsApiKey) + ")"], start);

        // Once started, a post starts no further run.
        handler.PostEvent(GameEvent.NextBtn);
        engine.Step(3);
        Assert.Equal(1, recording.Calls.Count(c => c == "CreateBuilder"));
        Assert.Equal(4, recording.Events.Count);
    }

    [Fact]
    public void SetTallyo_starts_the_sdk_a_frame_later_without_posting()
    {
        var (engine, handler, sdk) = Started();
        using var _ = engine;

        // Asks for the start alone; the empty record list below shows that it needs no event and
        // sends none.
        handler.SetTallyo();
        Assert.False(sdk.Started);
        engine.Step();
        Assert.True(sdk.Started);
        Assert.Equal(1, sdk.StartCount);
        Assert.Empty(sdk.Records);
        Assert.Equal(new AnalyticsStartupSettings(true, true, AnalyticsLogLevel.Verbose, true, false,
            KeyFingerprint.Of(ServiceSettings.AnalyticsApiKey)), sdk.Settings);
    }

    [Fact]
    public void With_the_test_build_switch_off_posting_writes_nothing_to_the_log()
    {
        var (engine, handler, sdk) = Started();
        using var _ = engine;
        // The switch governs the echo and not the sending: the three records still arrive. No
        // frame runs before the log is read, so a line could come just from the posts themselves.
        handler.isTestBuild = false;
        int from = engine.LogCount;

        handler.PostEvent(GameEvent.PauseBtn);
        handler.PostEvent("GarageNextButton");
        handler.PostEvent(GameEvent.LevelFail, [new Parameter(EventParameter.Level, "4")]);

        Assert.Empty(engine.LogSince(from));
        Assert.Equal(3, sdk.Records.Count);
    }

    [Fact]
    public void A_second_handler_brought_by_a_later_scene_hands_over_the_id_again_and_removes_itself()
    {
        using var engine = new GameTestEngine();
        var recording = Analytics.Install(new RecordingAnalyticsSdk());
        var first = engine.Spawn<TallyoEventsHandler>("Analytics");
        engine.Step();
        Assert.Same(first, TallyoEventsHandler.Instance);
        Assert.Same(engine.Context.Scenes.Persistent, first.gameObject.scene);

        TallyoEventsHandler? second = null;
        engine.Context.Scenes.Register("MainMenu", () => { second = new GameObject("Analytics").AddComponent<TallyoEventsHandler>(); });
        SceneManager.LoadScene("MainMenu");
        engine.Step(); // the scene is built and activated at the end of this frame: the second wakes there

        Assert.NotNull(second);
        Assert.Same(first, TallyoEventsHandler.Instance);
        // One call from each handler: the second passes the user id on before it gives way to the
        // first.
        Assert.Equal(2, recording.Calls.Count(c => c.StartsWith("SetUserId(", StringComparison.Ordinal)));
        Assert.True(first.IsAlive());

        engine.Step(); // destroyed at the end of the frame in which it came
        Assert.False(second!.IsAlive());
        Assert.True(first.IsAlive());
        Assert.Same(first, TallyoEventsHandler.Instance);
    }

    [Fact]
    public void A_handler_of_an_engine_that_has_shut_down_is_not_taken_for_the_live_one()
    {
        TallyoEventsHandler old;
        // The first engine is shut down as soon as its handler exists, so a reference to a handler
        // from a dead engine remains. The new handler must become the instance in spite of it, and
        // does so without a step.
        using (var earlier = new GameTestEngine())
            old = earlier.Spawn<TallyoEventsHandler>("Analytics");

        using var engine = new GameTestEngine();
        var fresh = engine.Spawn<TallyoEventsHandler>("Analytics");
        Assert.NotSame(old, fresh);
        Assert.Same(fresh, TallyoEventsHandler.Instance);
        Assert.True(fresh.gameObject.scene == engine.Context.Scenes.Persistent);
    }

    [Fact]
    public void The_demonstration_posts_game_start_then_level_select_with_level_one()
    {
        var (engine, handler, sdk) = Started();
        using var _ = engine;

        // The first event has no parameters and so no map; the second carries the level as the
        // text "1".
        handler.demoFunctions();

        Assert.Equal(["GameStart", "LevelSelect"], sdk.Records.Select(r => r.Name));
        Assert.Null(sdk.Records[0].Parameters);
        Assert.Equal("1", sdk.Records[1].Parameters!["Level"]);
    }

    [Fact]
    public void The_api_key_is_never_written_in_the_clear_and_the_environment_can_replace_it()
    {
        const string replacement = "ENVKEY0123456789ABCD";
        // Environment variables belong to the whole process, so the value found here is put back
        // in the finally block, whatever the assertions do. Null means it wasn't set, and
        // restoring null removes it.
        var before = Environment.GetEnvironmentVariable(ServiceSettings.AnalyticsKeyVariable);
        try
        {
            Environment.SetEnvironmentVariable(ServiceSettings.AnalyticsKeyVariable, replacement);
            // The variable has to be set before the handler is spawned for the handler to hold the
            // replacement key.
            var (engine, handler, sdk) = Started();
            using (engine)
            {
                Assert.Equal(replacement, handler._androidApiKey);
                handler.PostEvent(GameEvent.GameStart);
                // The start runs a frame after the post, and the SDK has no settings to compare
                // until then.
                engine.Step(2);
                Assert.Equal(KeyFingerprint.Of(replacement), sdk.Settings!.KeyFingerprint);
                // A # and twelve lower-case hex digits, which lets the log tell keys apart without
                // showing them.
                Assert.Matches("^#[0-9a-f]{12}$", sdk.Settings.KeyFingerprint);
                Assert.Contains(engine.LogSince(0), l => l.Contains(sdk.Settings.KeyFingerprint, StringComparison.Ordinal));

                // Closing the log first lets its files be read with all their lines written. The
                // lines fetched through LogSince can still be read afterwards.
                engine.Context.Log.Dispose();
                foreach (var file in Directory.GetFiles(engine.DataDir))
                    Assert.DoesNotContain(replacement, File.ReadAllText(file));
                Assert.DoesNotContain(engine.LogSince(0), l => l.Contains(replacement, StringComparison.Ordinal));
                // Even the first four characters must be missing, which rules out a key that is
                // merely cut short.
                Assert.DoesNotContain(engine.LogSince(0), l => l.Contains(replacement[..4], StringComparison.Ordinal));
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable(ServiceSettings.AnalyticsKeyVariable, before);
        }
    }
}
