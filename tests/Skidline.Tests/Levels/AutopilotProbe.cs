/*
 * Prints a trace of the autopilot driving each level, to be read and not judged: it asserts
 * nothing, so a lost level still passes. One line is written every 60 frames until an outcome
 * screen is active, followed by a summary and the last five log lines.
 */
using Skidline.Core;
using Skidline.Engine.Storage;
using Xunit.Abstractions;

namespace Skidline.Tests.Levels;

public class AutopilotProbe(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void Probe(int level)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        using var h = new LevelHarness(level, level + 1);
        h.Engine.Step(2);
        h.Hud.LevelObjectiveOKButtonPressed();
        var car = h.Controller.selectedCar!;
        // The cap is 5400 frames, 90 s of play, and the summary is printed even when it is reached
        // without an outcome.
        for (int f = 0; f < 60 * 90; f++)
        {
            h.Engine.Step();
            if (f % 60 == 0)
            {
                var p = car.transform.position;
                output.WriteLine($"t={h.Pilot.DriveTime:0.0} pos=({p.X:0.0},{p.Y:0.0},{p.Z:0.0}) seg={h.Pilot.Driver?.Segment} v={h.Pilot.Driver?.TargetSpeed:0.0} kmh={car.GetComponent<Skidline.VehicleKit.CarController>()!.speedKmh:0} cp={h.Controller.checkpointsPassed}");
            }
            if (h.Hud.gameCompleteScreen!.activeSelf || h.Hud.gameFailScreen!.activeSelf || h.Hud.timeUpScreen!.activeSelf) break;
        }
        // cpu is elapsed wall-clock time and includes building the harness.
        output.WriteLine($"level={level + 1} drive={h.Pilot.DriveTime:0.0} timer={Skidline.Gameplay.Timer.Instance!.RemainingTime / 60f:0.0} complete={h.Hud.gameCompleteScreen!.activeSelf} fail={h.Hud.gameFailScreen!.activeSelf} timeup={h.Hud.timeUpScreen!.activeSelf} coins={Prefs.GetInt(GameConstants.TotalCoins)} cpu={sw.Elapsed.TotalSeconds:0.0}s");
        foreach (var l in h.Engine.LogSince(0).TakeLast(5)) output.WriteLine(l);
    }
}
