using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;

namespace Skidline.Gameplay;

/// <summary>A goal volume: the first arrival slows the game, fires the confetti and completes the level 2 s later.</summary>
public class LevelCompleteCollider : Behaviour
{
    /// <summary>Confetti shown on arrival.</summary>
    public List<GameObject> levelCompleteConfetti = new();
    private bool flag = true;

    public override void OnTriggerEnter(Collider other)
    {
        if ((!other.CompareTag("VehicleBody") && !other.CompareTag("PlayerCollider")) || !flag) return;
        flag = false;
        RunClock.Instance.Alive()?.GoalReached(GetComponent<Collider>(), other);
        // Reached in time is reached in time: the clock stops at the line, not after the slow-motion finish.
        Timer.Instance.Alive()?.PauseTimer();
        Time.timeScale = 0.3f;
        foreach (var confetti in levelCompleteConfetti) confetti.SetActive(true);
        Invoke(LevelComplete, 2f);
    }

    public void LevelComplete() => GameplayButtonsHandler.Instance.Alive()?.GameCompleted();
}
