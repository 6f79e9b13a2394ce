using System.Collections;
using Skidline.Core;
using Skidline.Engine.App;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Platform;

namespace Skidline.Services;

/// <summary>
/// The game's one gateway to analytics. Tags events with the device id, turns the game's vocabulary into
/// names and text maps, starts the SDK lazily one frame after the first post, and with
/// <see cref="isTestBuild"/> on echoes each post to the log. Persistent: the first handler stays for the run.
/// </summary>
public class TallyoEventsHandler : Behaviour
{
    private const string Separator = "< --------------------------->";

    /// <summary>The first handler created; never cleared.</summary>
    public static TallyoEventsHandler? Instance;

    /// <summary>"Android API Key": handed to the SDK at start-up. Comes from the service settings, never from a scene in the clear.</summary>
    public string _androidApiKey = ServiceSettings.AnalyticsApiKey;

    /// <summary>When true, every post is echoed to the log.</summary>
    public bool isTestBuild = true;

    /// <summary>The device's unique identifier, read when the handler is created.</summary>
    public string? UserIdStr;

    /// <summary>True once the SDK has been started.</summary>
    public bool IsIdSet;

    public override void Awake()
    {
        if (FindObjectsOfType<TallyoEventsHandler>().Length < 2)
            DontDestroyOnLoad(gameObject);
        else
            Destroy(gameObject);
        if (Instance == null) Instance = this;
        Init();
    }

    public override void Start()
    {
        IsIdSet = false;
    }

    /// <summary>Reads the device id and hands it to the SDK as the user id.</summary>
    public void Init()
    {
        UserIdStr = SystemInfo.deviceUniqueIdentifier;
        Analytics.Sdk.SetUserId(UserIdStr);
    }

    /// <summary>Starts the SDK (a frame later) without posting anything.</summary>
    public void SetTallyo()
    {
        StartCoroutine(SetTallyoId());
    }

    public void PostEvent(GameEvent gameEvent) => PostEvent(gameEvent.ToString());

    public void PostEvent(GameEvent gameEvent, Parameter[] parameters) => PostEvent(gameEvent.ToString(), parameters);

    /// <summary>For UI events that pass an integer: posts the member with that value (an unknown value goes out as its digits).</summary>
    public void PostEvent(int index) => PostEvent((GameEvent)index);

    /// <summary>Posts a free-text event with no parameters (no map at all, not even the user id).</summary>
    public void PostEvent(string gameEvent)
    {
        gameEvent ??= "";
        if (!IsIdSet) StartCoroutine(SetTallyoId());
        Analytics.Sdk.LogEvent(gameEvent);
        if (isTestBuild)
        {
            Debug.Log(Separator);
            Debug.Log("Event:  " + gameEvent);
            Debug.Log(Separator);
        }
    }

    /// <summary>Posts an event with "userId" first, then each parameter's key name and value in order.</summary>
    public void PostEvent(string gameEvent, Parameter[] parameters)
    {
        gameEvent ??= "";
        parameters ??= [];
        if (!IsIdSet) StartCoroutine(SetTallyoId());
        var map = new Dictionary<string, string?> { ["userId"] = UserIdStr };
        foreach (var p in parameters)
            if (p is not null) map[p.Key.ToString()] = p.Value;
        Analytics.Sdk.LogEvent(gameEvent, map);
        if (isTestBuild)
        {
            Debug.Log(Separator);
            Debug.Log("Event:  " + gameEvent);
            foreach (var p in parameters)
                if (p is not null) Debug.Log(p.Key + ": " + p.Value);
            Debug.Log(Separator);
        }
    }

    // Each run waits a frame; the first to wake starts the SDK and the others find it started.
    private IEnumerator SetTallyoId()
    {
        yield return new WaitForSeconds(0f);
        if (IsIdSet) yield break;
        Analytics.Sdk.CreateBuilder()
            .WithCrashReporting(true)
            .WithLogEnabled(true)
            .WithLogLevel(AnalyticsLogLevel.Verbose)
            .WithPushMessaging(true, null)
            .Build(_androidApiKey);
        IsIdSet = true;
    }

    /// <summary>A demonstration bound to a UI event: GameStart, then LevelSelect with Level "1".</summary>
    public void demoFunctions()
    {
        if (Instance != null) Instance.PostEvent(GameEvent.GameStart);
        if (Instance != null) Instance.PostEvent(GameEvent.LevelSelect, [new Parameter { Key = EventParameter.Level, Value = "1" }]);
    }
}
