/*
 * Checks script lines that drive a gamepad, from the text to what the game reads. ScriptParser
 * turns lines into timed actions, ScriptRunner plays them into the host's scripted input as the
 * engine steps, and the test reads the result through the same Input calls a game uses. Malformed
 * lines must fail in the parser with a message that says why.
 */
using Skidline.Engine.Hosts;
using Skidline.Engine.Input;

namespace Skidline.Engine.Tests.Scripting;

using Input = Skidline.Engine.Input.Input;

public class PadScriptTests
{
    /// <summary>
    /// The file name is only a label for error messages; the text is parsed from memory.
    /// </summary>
    private static List<ScriptAction> Parse(string text) => ScriptParser.Parse(text, "run.txt", ScriptRunner.IsKeyName);

    [Fact]
    public void Pad_lines_press_hold_push_and_pull_through_the_players_pad_reader()
    {
        // A step of 0.125 s is exact in binary, so frame starts meet the script's times with no
        // rounding.
        using var e = new TestEngine(frameDelta: 0.125f);
        var frames = new List<(bool South, bool East, float X, float Y, float Trigger, bool Connected)>();
        var runner = new ScriptRunner(e.Context, e.Host.ScriptedInput, Parse(
            "0.125 pad South\n" +
            "0.375 padhold East 0.375\n" +
            "0.375 stick left 0.5 -1 0.25\n" +
            "0.75 trigger right 0.75\n")).Start();
        for (int i = 0; i < 9; i++)
        {
            e.Step();
            // Read after the step, so each entry is what game code sees in that frame.
            frames.Add((Input.GetGamepadButton(GamepadButton.South), Input.GetGamepadButton(GamepadButton.East),
                Input.GetGamepadAxis(GamepadAxis.LeftX), Input.GetGamepadAxis(GamepadAxis.LeftY),
                Input.GetGamepadAxis(GamepadAxis.RightTrigger), Input.gamepadConnected));
        }
        // Frame n starts at n × 0.125 s: South is down for frame 1 only; East from frame 3 for 0.375 s (three
        // frames); the stick is pushed for frames 3 and 4 and then centres; the trigger stays pulled from frame 6.
        Assert.Equal(new[] { false, true, false, false, false, false, false, false, false }, frames.Select(f => f.South));
        Assert.Equal(new[] { false, false, false, true, true, true, false, false, false }, frames.Select(f => f.East));
        Assert.Equal(new[] { 0f, 0f, 0f, 0.5f, 0.5f, 0f, 0f, 0f, 0f }, frames.Select(f => f.X));
        Assert.Equal(-1f, frames[3].Y);
        Assert.Equal(new[] { 0f, 0f, 0f, 0f, 0f, 0f, 0.75f, 0.75f, 0.75f }, frames.Select(f => f.Trigger));
        // The pad appears with the first pad line at 0.125 s; before that the game sees none.
        Assert.False(frames[0].Connected);
        Assert.True(frames[1].Connected);
        // All lines have been played, although the trigger is still pulled: it has no end time to
        // wait for.
        Assert.True(runner.Finished);
    }

    [Theory]
    [InlineData("1 pad Turbo", "'Turbo' is not a gamepad button")]
    [InlineData("1 pad 3", "'3' is not a gamepad button")]
    [InlineData("1 padhold South 0", "must last more than 0")]
    [InlineData("1 stick middle 0 0", "not a side")]
    [InlineData("1 stick left 2 0", "-1 to 1")]
    [InlineData("1 stick left 0", "stick takes")]
    [InlineData("1 trigger left 1.5", "0 to 1")]
    [InlineData("1 trigger right", "trigger takes")]
    public void A_malformed_pad_line_is_named(string script, string why)
    {
        var e = Assert.Throws<ScriptParseException>(() => Parse(script));
        Assert.Contains(why, e.Message);
    }
}
