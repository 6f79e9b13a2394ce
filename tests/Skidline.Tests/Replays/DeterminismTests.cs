using System.Numerics;
using Skidline.Core;
using Skidline.Engine.Input;
using Skidline.Engine.Storage;
using Skidline.Tests.Gameplay;

namespace Skidline.Tests.Replays;

/// <summary>
/// The same input on the same level ends the same, however many runs the process made before: the car crashes
/// through the crates (where the order of contacts used to split runs), and every bit of its pose, the saved
/// state and the events posted must agree.
/// </summary>
public class DeterminismTests
{
    private sealed record Outcome(Vector3 Position, Quaternion Rotation, Vector3 Velocity, string Saved, string Events);

    private static Outcome Drive(int level, float seconds)
    {
        using var run = new GameplayRun(level, prefs: () => Prefs.SetInt(GameConstants.UnlockedLevels, level + 1)).Start();
        run.Click("ObjectiveOkButton");
        var input = run.Engine.Host.ScriptedInput;
        input.Press(KeyCode.W);
        run.RunFor(8.5f);
        input.Hold(KeyCode.D, 0.3f);
        run.RunFor(seconds - 8.5f);
        input.ReleaseAll();
        var rb = run.CarBody;
        var saved = string.Join(",", run.Engine.Context.Prefs.Values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value));
        return new Outcome(rb.position, rb.rotation, rb.velocity, saved, string.Join(",", run.EventNames));
    }

    [Theory]
    [InlineData(0, 12f)]
    [InlineData(1, 30f)]
    public void A_run_ends_bit_for_bit_the_same_after_other_runs_in_the_process(int level, float seconds)
    {
        var first = Drive(level, seconds);
        Drive((level + 1) % 3, 4f);
        var again = Drive(level, seconds);
        Assert.Equal(first, again);
    }
}
