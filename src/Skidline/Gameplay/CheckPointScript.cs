using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.Engine.Storage;

namespace Skidline.Gameplay;

/// <summary>
/// One checkpoint of a chain: driving through hides it, reveals the next and counts it; the last one pays the
/// chain's coins 0.8 s later and completes the level 1 s later.
/// </summary>
public class CheckPointScript : Behaviour
{
    /// <summary>The next checkpoint, hidden until this one is passed; empty on the last.</summary>
    public GameObject? nextChk;
    /// <summary>Hidden when the chain is finished; optional.</summary>
    public GameObject? blackOut;
    /// <summary>Shown when the chain is finished; entries may be empty.</summary>
    public List<GameObject?> otherJobs = new();

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("VehicleBody") && !other.CompareTag("PlayerCollider")) return;
        RunClock.Instance.Alive()?.CheckpointPassed(GetComponent<Collider>(), other, last: nextChk is null);
        gameObject.SetActive(false);
        if (nextChk is not null) nextChk.SetActive(true);
        else
        {
            // The last gate is the finish: the countdown stops here, not when the completion follows a second later.
            Timer.Instance.Alive()?.PauseTimer();
            Invoke(JobDone, 0.8f);
            Invoke(LevelCompleted, 1f);
        }
        var controller = GameplayController.Instance.Alive();
        if (controller is null) return;
        controller.checkpointsPassed += 1;
        controller.UpdateCheckPointsText();
    }

    public void JobDone()
    {
        if (!(GameplayController.Instance.Alive()?.IsCustomLevel ?? false))
            Balance.AddTo(GameConstants.TotalCoins, 2000);
        if (blackOut is not null) blackOut.SetActive(false);
        foreach (var job in otherJobs)
            if (job is not null) job.SetActive(true);
    }

    public void LevelCompleted() => GameplayButtonsHandler.Instance.Alive()?.GameCompleted();
}
