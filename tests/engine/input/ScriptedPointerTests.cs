/*
 * Checks that a script of JSON lines can stand in for a host's pointer and keyboard. The tests
 * that play a script parse it with ScriptedPointer.Parse, set it as the host's source before the
 * first frame, then run frames and compare what the host reports after each. Frames count from 1,
 * so a line for frame 2 takes effect in the second call of Host.Frame. The test of bad lines stops
 * at parsing and pins the message and line number of the exception.
 */
using System.Numerics;
using Foamride.Engine.Input;
using Foamride.Engine.UI;
using Microsoft.Extensions.Logging;

namespace Foamride.Engine.Tests.Input;

public class ScriptedPointerTests
{
    /// <summary>
    /// State is read after the frame has run, so entry i of the trace belongs to frame i + 1:
    /// trace[5] is what frame 6 left behind.
    /// </summary>
    private static List<(bool Held, Vector2 Position)> Play(Host host, int frames)
    {
        var trace = new List<(bool, Vector2)>();
        for (var i = 0; i < frames; i++)
        {
            host.Frame(TestHost.Frame);
            trace.Add((host.Input.Held, host.Input.Position));
        }
        return trace;
    }

    [Fact]
    public void LinesHoldTheirStateUntilALaterLineChangesIt_InScreenPixelsOfTheDisplay()
    {
        var host = TestHost.Create();
        // At this size one script unit is two display pixels on both axes: x 270, y 700 must come
        // out as 540, 1400, and x 540 as 1080, the right edge.
        host.Display.Width = 1080;
        host.Display.Height = 1920;
        host.Input.Source = ScriptedPointer.Parse("""
            {"frame":2,"held":true,"x":270,"y":700}

            {"frame":4,"x":540,"y":0}
            {"frame":5,"held":false}
            """, "input.jsonl", host);

        var trace = Play(host, 6);

        // Frame 1 comes before the first line, so the pointer is up at zero. Frame 3 has no line
        // and repeats frame 2. The line of frame 4 leaves out "held", so the pointer moves while
        // still down; the line of frame 5 leaves out the position, so it is released where it was.
        Assert.Equal([
            (false, Vector2.Zero),
            (true, new Vector2(540, 1400)),
            (true, new Vector2(540, 1400)),
            (true, new Vector2(1080, 0)),
            (false, new Vector2(1080, 0)),
            (false, new Vector2(1080, 0)),
        ], trace);
    }

    [Fact]
    public void Click_PressesOnTheNamedObjectsCentreAndReleasesNextFrame_AMissingOrHiddenNameIsLoggedAndSkipped()
    {
        var log = new LogCapture();
        var host = log.CreateHost();
        var button = new SceneObject("RestartButton");
        var rect = button.AddComponent<UiRect>();
        rect.Size = new Vector2(200, 100);
        rect.Offset = new Vector2(0, 200);
        var clicks = 0;
        button.AddComponent<UiButton>().Clicked += () => clicks++;
        var hidden = new SceneObject("HiddenButton");
        hidden.AddComponent<UiButton>();
        hidden.SetActive(false);
        host.Scene.Add(button);
        host.Scene.Add(hidden);
        // A click takes two frames, one to press and one to release, so these lines stand two
        // frames apart. Parse refuses a line on the frame right after a click.
        var script = ScriptedPointer.Parse("""
            {"frame":2,"click":"NoSuchButton"}
            {"frame":4,"click":"HiddenButton"}
            {"frame":6,"click":"RestartButton"}
            """, "input.jsonl", host);
        host.Input.Source = script;

        var trace = Play(host, 8);

        Assert.Equal(1, clicks);
        // The last line is for frame 6, but its release falls in frame 7, and LastFrame includes
        // that.
        Assert.Equal(7, script.LastFrame);
        Assert.Equal((true, new Vector2(270, 680)), trace[5]);
        Assert.Equal((false, new Vector2(270, 680)), trace[6]);
        Assert.Equal((false, new Vector2(270, 680)), trace[7]);
        // Frames 1 to 5 hold both failed clicks. Neither may press the pointer, not even where it
        // already is.
        Assert.All(trace.Take(5), t => Assert.False(t.Held));
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("'NoSuchButton'", errors[0]);
        Assert.Contains("input.jsonl:1", errors[0]);
        Assert.Contains("'HiddenButton'", errors[1]);
    }

    [Fact]
    public void KeyLines_GoDownInTheirFrameOnly_BesideThePointerLines()
    {
        var host = TestHost.Create();
        var script = ScriptedPointer.Parse("""
            {"frame":2,"held":true,"x":270,"y":700}
            {"frame":3,"key":"r"}
            {"frame":3,"key":"space"}
            {"frame":5,"key":"F11"}
            {"frame":5,"held":false}
            """, "input.jsonl", host);
        host.Input.Source = script;
        // Input and Keys each read their own Source, so the one script is set on both.
        host.Keys.Source = script;

        var down = new List<string>();
        for (var frame = 1; frame <= 6; frame++)
        {
            host.Frame(TestHost.Frame);
            // The script says "r" and "space", the host is asked for "R" and "Space": the case of
            // a key name in the script does not matter here.
            foreach (var key in new[] { "R", "Space", "F11" })
                if (host.Keys.WentDown(key)) down.Add($"{frame}:{key}");
            // The key lines of frames 3 and 5 must not disturb the pointer, which is down in
            // frames 2, 3 and 4.
            Assert.Equal(frame is >= 2 and < 5, host.Input.Held);
        }

        Assert.Equal(["3:R", "3:Space", "5:F11"], down);
        Assert.Equal(5, script.LastFrame);
    }

    /// <summary>
    /// Each case puts valid lines before the bad one, because some rules depend on what came
    /// earlier: frames may not go backwards, the frame after a click belongs to its release, and a
    /// click needs the pointer released on an earlier frame. In the last case the release on frame
    /// 9 is too late for a click on frame 9.
    /// </summary>
    [Theory]
    [InlineData("""{"frame":2,"held":false}""", """{"frame":"x","held":true}""", "\"frame\" as a whole number")]
    [InlineData("""{"frame":2,"held":false}""", """{"held":true}""", "a \"frame\" number")]
    [InlineData("""{"frame":2,"held":false}""", "held at 30", "a JSON object such as")]
    [InlineData("""{"frame":2,"held":false}""", "[1,2]", "a JSON object such as")]
    [InlineData("""{"frame":2,"held":false}""", """{"frame":5,"x":3}""", "both \"x\" and \"y\"")]
    [InlineData("""{"frame":2,"held":false}""", """{"frame":5,"held":1}""", "\"held\" as true or false")]
    [InlineData("""{"frame":2,"held":false}""", """{"frame":5,"x":"left","y":3}""", "\"x\" as a number")]
    [InlineData("""{"frame":2,"held":false}""", """{"frame":5,"speed":1}""", "only \"frame\", \"held\", \"x\", \"y\", \"click\" or \"key\"")]
    [InlineData("""{"frame":2,"held":false}""", """{"frame":5}""", "\"held\", \"x\" and \"y\", \"click\" or \"key\" besides")]
    [InlineData("""{"frame":2,"held":false}""", """{"frame":5,"click":"Go","held":true}""", "\"click\" alone")]
    [InlineData("""{"frame":2,"held":false}""", """{"frame":1,"held":true}""", "frame 2 or later (lines are in frame order)")]
    [InlineData("""{"frame":2,"held":false}""", """{"frame":5,"key":"Shift"}""", "\"key\" as a key name")]
    [InlineData("""{"frame":2,"held":false}""", """{"frame":5,"key":"F13"}""", "\"key\" as a key name")]
    [InlineData("""{"frame":2,"held":false}""", """{"frame":5,"key":7}""", "\"key\" as a key name")]
    [InlineData("""{"frame":2,"held":false}""", """{"frame":5,"key":"R","held":true}""", "\"key\" alone")]
    [InlineData("""{"frame":2,"held":false}""", """{"frame":5,"key":"R","click":"Go"}""", "\"click\" alone")]
    [InlineData("""{"frame":6,"key":"R"}""", """{"frame":5,"held":true}""", "frame 6 or later (lines are in frame order)")]
    [InlineData("""{"frame":2,"click":"Go"}""", """{"frame":3,"held":true}""", "frame 4 or later after the click of frame 2")]
    [InlineData("""{"frame":2,"held":true}""", """{"frame":9,"click":"Go"}""", "\"click\" with the pointer up since an earlier frame (line 1 holds it")]
    [InlineData("{\"frame\":2,\"held\":true}\n{\"frame\":9,\"held\":false}", """{"frame":9,"click":"Go"}""", "line 1 holds it; release it on a frame before 9")]
    public void BadLine_FailsWithFileLineAndWhatWasExpected(string first, string bad, string expected)
    {
        var host = TestHost.Create();
        var e = Assert.Throws<ScriptFormatException>(() => ScriptedPointer.Parse($"{first}\n\n{bad}\n", "input.jsonl", host));

        var line = first.Split('\n').Length + 2;
        Assert.StartsWith($"input.jsonl:{line}: expected ", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.Equal(line, e.Line);
    }
}
