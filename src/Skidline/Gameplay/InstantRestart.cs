using Skidline.Core;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.Scenes;
using Skidline.Services;
using Skidline.VehicleKit;

namespace Skidline.Gameplay;

/// <summary>
/// The restart key (Backspace, the pad's Back) and the complete screen's "race your ghost": the level starts
/// again at once, at GO!, with no loading screen, no advert and no objective. The level is rebuilt whole rather
/// than patched, so every piece — car, props, crates, gates, countdown, revive, pay — is as a first start
/// leaves it, and the physics world carries no contact history that would make the new run differ from one
/// driven after a fresh load (its replay must verify). It counts as a level start, as the pause screen's
/// restart does.
/// </summary>
public class InstantRestart : Behaviour
{
    public static InstantRestart? Instance;

    /// <summary>Screens over which the key does nothing: the objective, the exit dialog, the rate-us prompt.</summary>
    public List<GameObject> blockingScreens = new();

    // Crosses the rebuild: the next level start skips its objective. Cleared by the start that reads it.
    private static bool pending;
    [NonSerialized] private bool requested;

    public override void Awake() => Instance = this;

    /// <summary>True once, for the level start that follows a restart at once.</summary>
    public static bool TakePending()
    {
        bool was = pending;
        pending = false;
        return was;
    }

    public override void Update()
    {
        if (requested || !KitSettings.Shared.bindings.Pressed(DriveAction.Restart)) return;
        // The options screen takes every key while it is up (a binding may be waiting for this very one).
        if (Scenes.Ui.OptionsScreen.AnyOpen) return;
        foreach (var screen in blockingScreens)
            if (screen.activeInHierarchy) return;
        Restart();
    }

    /// <summary>Starts the level again at once.</summary>
    public void Restart()
    {
        if (requested) return;
        requested = true;
        pending = true;
        Time.timeScale = 1f;
        TallyoEventsHandler.Instance.Alive()?.PostEvent(GameEvent.RetryBtn);
        SceneManager.LoadScene(GameConstants.Gameplay);
    }
}
