/*
 * Runs the desktop layer in child processes on a virtual X server and judges it from outside, by
 * exit code, printed lines and screenshots. Picture tests run a probe scene for a few frames, then
 * read the saved PNG and compare pixel colours and positions with what the scene should show.
 * Interactive tests start the "pointer" scene, find its window, send real input through xdotool
 * and follow the lines the scene prints. Those waits consume the output as they go, so they must
 * come in the order of printing. A last class checks the refusal to run without a display.
 */
using System.Diagnostics;
using System.Globalization;
using Foamride.Desktop;
using Foamride.Engine.UI;

namespace Foamride.Desktop.Tests.Window;

/// <summary>The real desktop layer in a window on a virtual X server, checked through screenshots and pointer events.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests(XServer x) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so both sizes of a theory get a
    /// folder of their own and cannot read each other's screenshot.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("foamride-window-").FullName;

    /// <summary>
    /// Recursive because the folder still holds the screenshots, one of them in a subfolder.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public async Task RedBoxAtPlusX_IsDrawnOnTheRightHalf(int width, int height)
    {
        // "nested" does not exist yet, so the run has to create it; a screenshot that cannot be
        // written ends the run with exit code 1.
        var shot = Path.Combine(folder, "nested", "sides.png");
        var (code, output, errors) = await ProbeProcess.RunAsync(x.RequireDisplay(), "sides", "--frames", "5", "--screenshot", shot,
            "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture));
        Assert.True(code == 0, $"exit {code}\n{errors}\nOUT:\n{output}");

        var picture = new Picture(shot);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        var red = picture.Find(Picture.Reddish);
        var blue = picture.Find(Picture.Bluish);
        // The counts are checked before the centres because Find answers (-1, -1) when nothing
        // matches, and an X of -1 would pass as "left half" for the blue sphere.
        Assert.True(red.count > 300, $"only {red.count} red pixels");
        Assert.True(blue.count > 300, $"only {blue.count} blue pixels");
        Assert.True(red.centre.X > width / 2f, $"red box centred at x = {red.centre.X} of {width}");
        Assert.True(blue.centre.X < width / 2f, $"blue sphere centred at x = {blue.centre.X} of {width}");
        // Camera and box are both at height 0, so the box must be centred vertically; the
        // tolerance is 5% of the height, 48 px at 960 and 27 px at 540.
        Assert.Equal(height / 2f, red.centre.Y, height * 0.05f);
    }

    [WindowFact]
    public async Task FaceTurnedToTheSun_IsBrighterThanTheFaceTurnedAway()
    {
        var shot = Path.Combine(folder, "light.png");
        var (code, output, errors) = await ProbeProcess.RunAsync(x.RequireDisplay(), "light", "--frames", "5", "--screenshot", shot);
        Assert.True(code == 0, $"exit {code}\n{errors}\nOUT:\n{output}");

        var p = new Picture(shot);
        int cx = p.Width / 2, cy = p.Height / 2;
        // The box is turned 45 degrees, so one upright edge faces the camera in the middle of the
        // picture. Two patches of 50 x 40 px mirror each other across it: for a width of 540 they
        // cover columns 180 to 229 and 310 to 359. Brightness does not clip, so both must lie
        // inside the picture.
        var left = p.Brightness(cx - 90, cy - 20, 50, 40);
        var right = p.Brightness(cx + 40, cy - 20, 50, 40);
        // The sun shines from +X: the right-hand face is lit, the left-hand one only gets the ambient light.
        Assert.True(right > left + 40, $"lit face {right:F0}, shaded face {left:F0}");
        // Without this a completely black left face would satisfy the comparison above.
        Assert.True(left > 20, $"the shaded face should keep its ambient light, got {left:F0}");
    }

    [WindowFact]
    public async Task SettingOneRenderersColour_ChangesThatObjectOnly()
    {
        var shot = Path.Combine(folder, "recolour.png");
        // The scene recolours the left box at frame count 3, so six frames leave time for the new
        // colour to be drawn before the picture is judged.
        var (code, output, errors) = await ProbeProcess.RunAsync(x.RequireDisplay(), "recolour", "--frames", "6", "--screenshot", shot);
        Assert.True(code == 0, $"exit {code}\n{errors}\nOUT:\n{output}");
        var p = new Picture(shot);
        static bool Greenish(Raylib_cs.Color c) => c.G > 120 && c.R < 100 && c.B < 100;
        // The three channels must nearly agree, which rules out the green box, and R must exceed
        // 140, which rules out the backdrop: its 0.5 grey is about 128 per channel.
        static bool Whitish(Raylib_cs.Color c) => c.R > 100 && Math.Abs(c.R - c.G) < 12 && Math.Abs(c.G - c.B) < 12 && c.R > 140;
        var green = p.Find(Greenish);
        var white = p.Find(Whitish);
        Assert.True(green.count > 300 && green.centre.X < p.Width / 2f, $"green: {green.count} pixels at {green.centre}");
        Assert.True(white.count > 300 && white.centre.X > p.Width / 2f, $"white: {white.count} pixels at {white.centre}");
        // The centre is only an average and could stay on the left with some green on the right,
        // so the right half is searched by itself and must hold no green pixel.
        Assert.Equal(0, p.Find(Greenish, (p.Width / 2, 0, p.Width / 2, p.Height)).count);
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public async Task TextAndGauge_AppearWhereTheirRectanglesSay(int width, int height)
    {
        var shot = Path.Combine(folder, "ui.png");
        var (code, output, errors) = await ProbeProcess.RunAsync(x.RequireDisplay(), "ui", "--frames", "3", "--screenshot", shot,
            "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture));
        Assert.True(code == 0, $"exit {code}\n{errors}\nOUT:\n{output}");
        var p = new Picture(shot);

        // The same layout, worked out here by the engine for this window size.
        var canvas = ProbeScenes.Ui();
        // Ui() builds a second copy of the tree in the test process, so a changed layout moves the
        // expectation with it. The scale is kept to turn the font size into pixels further down.
        var title = UiLayout.ScreenRectOf(canvas.Transform.Find("Title")!.SceneObject, width, height, out var scale);
        var gauge = UiLayout.ScreenRectOf(canvas.Transform.Find("Gauge")!.SceneObject, width, height, out _);

        // Pure yellow passes, while dim pixels at the edges of the letters do not, so the box
        // found may be slightly tighter than the glyphs.
        var text = p.Bounds(c => c.R > 200 && c.G > 200 && c.B < 90);
        Assert.True(text.count > 150, $"only {text.count} text pixels");
        Assert.True(Inside(text.box, title, 2), $"text drawn at {text.box}, its rectangle is {title}");
        Assert.Equal(title.Center.X, text.box.Center.X, 6.0);
        // The font size is 60, so at scale 1 the letters must span more than 27 px; this catches
        // text that is placed correctly but drawn too small.
        Assert.True(text.box.Height > 0.45f * 60 * scale, $"text only {text.box.Height} px tall at scale {scale}");

        // The thresholds keep the gauge's two colours apart: magenta needs high red and low green,
        // cyan the reverse.
        var fill = p.Bounds(c => c.R > 180 && c.G < 90 && c.B > 180);
        var track = p.Bounds(c => c.R < 80 && c.G > 150 && c.B > 150);
        Assert.True(Inside(fill.box, gauge, 1) && Inside(track.box, gauge, 1), $"gauge drawn at {fill.box} and {track.box}, its rectangle is {gauge}");
        // The track's box must reach both ends of the gauge although the left half is filled, so
        // some track has to stay visible around the fill.
        Assert.Equal(gauge.X, track.box.X, 3.0);
        Assert.Equal(gauge.Right, track.box.Right, 3.0);
        // Half full: the fill ends half way along the inside of the track.
        Assert.Equal(gauge.X + gauge.Width / 2, fill.box.Right, 0.06 * gauge.Width);
        // Pins the left end as well, since a fill that ends half way could still start too late.
        // For a gauge 300 px wide the allowance is 18 px.
        Assert.True(fill.box.X - gauge.X < 0.06 * gauge.Width, $"fill starts at {fill.box.X}, the gauge at {gauge.X}");
    }

    /// <summary>
    /// Slack widens the outer rectangle on all four sides: with a slack of 2, an outer span of 100
    /// to 200 accepts an inner one of 98 to 202.
    /// </summary>
    private static bool Inside(ScreenRect inner, ScreenRect outer, float slack) =>
        inner.X >= outer.X - slack && inner.Y >= outer.Y - slack && inner.Right <= outer.Right + slack && inner.Bottom <= outer.Bottom + slack;

    [WindowFact]
    public async Task PointerPress_ReachesTheEngine_AndItsRayHitsWhatIsDrawnThere()
    {
        Assert.True(XServer.HasXdotool, "xdotool is needed to send pointer events (apt-get install xdotool)");
        var display = x.RequireDisplay();
        var shot = Path.Combine(folder, "pointer.png");
        // The frame count only has to outlast the steps below, as the scene asks to quit on the
        // first release. If an assertion fails earlier, disposing the probe kills the process.
        using var probe = ProbeProcess.Start(display, "pointer", "--frames", "3600", "--screenshot", shot);
        var ready = probe.WaitForLine("ready").Split(' ');
        int w = int.Parse(ready[1], CultureInfo.InvariantCulture), h = int.Parse(ready[2], CultureInfo.InvariantCulture);
        var window = await FindWindowAsync(display);
        // The same point the scene puts its red box under, three quarters across and half way
        // down: (405, 480) in a 540 x 960 window.
        int px = (int)(0.75f * w), py = h / 2;

        await MovePointerAsync(probe, display, window, px, py);
        // A click sent as one event pair lands inside one poll and is never seen down: hold for several frames.
        await XdotoolAsync(display, "mousedown", "1");
        await Task.Delay(250);
        await XdotoolAsync(display, "mouseup", "1");

        // The line reads "down X Y hit=NAME", so the split gives the coordinates at 1 and 2 and
        // the hit at 3.
        var down = probe.WaitForLine("down").Split(' ');
        Assert.Equal(px, float.Parse(down[1], CultureInfo.InvariantCulture), 1.0);
        Assert.Equal(py, float.Parse(down[2], CultureInfo.InvariantCulture), 1.0);
        Assert.Equal("hit=Red", down[3]);
        probe.WaitForLine("up");
        // Waiting for the exit also makes sure the screenshot is finished before it is opened.
        Assert.True(await probe.WaitAsync() == 0, probe.Errors);

        // The game quit after the release; its last frame shows the red box under the pointer.
        var picture = new Picture(shot);
        Assert.True(Picture.Reddish(picture.At(px, py)), $"pixel under the pointer is {picture.At(px, py)}");
    }

    [WindowFact]
    public async Task Escape_OpensThePauseMenu_EscapeAgainClosesIt_AndItsQuitButtonQuits()
    {
        Assert.True(XServer.HasXdotool, "xdotool is needed to send keys (apt-get install xdotool)");
        var display = x.RequireDisplay();
        using var probe = ProbeProcess.Start(display, "pointer", "--frames", "3600");
        var ready = probe.WaitForLine("ready").Split(' ');
        var window = await FindWindowAsync(display);
        // Keys go to the window under the pointer (no window manager gives focus).
        await MovePointerAsync(probe, display, window, 20, 20);

        await XdotoolAsync(display, "key", "Escape");
        // The probe prints nothing about the menu, so the test can only give the key time to act;
        // checking at once would pass before a wrong quit had happened.
        await Task.Delay(600);
        Assert.False(probe.HasExited, "Escape must only open the menu");
        // A key with no part in opening or closing the menu; the HasExited check after the second
        // Escape covers it too.
        await XdotoolAsync(display, "key", "a");
        await Task.Delay(300);
        await XdotoolAsync(display, "key", "Escape");
        await Task.Delay(600);
        Assert.False(probe.HasExited, "a second Escape must close the menu, not quit");
        var start = DateTime.UtcNow;
        // This begins with an Escape of its own, so the menu must be closed by now. 540 x 960 is
        // the window's size when no option sets it.
        await QuitThroughTheMenuAsync(display, window, 540, 960);
        Assert.Equal(0, await probe.WaitAsync());
        // Stricter than the 60 s limit in WaitAsync; the time includes a little over a second of
        // fixed delays in the menu click.
        Assert.True(DateTime.UtcNow - start < TimeSpan.FromSeconds(20), "quitting took too long");
        Assert.Equal("ready", ready[0]);
    }

    /// <summary>Esc opens the pause menu; a real click (press, hold, release) on its Quit button quits.</summary>
    internal static async Task QuitThroughTheMenuAsync(string display, string window, int width, int height)
    {
        // Escape toggles the menu, so callers must have it closed: with the menu open this would
        // close it and the click would miss the button.
        await XdotoolAsync(display, "key", "Escape");
        await Task.Delay(400);
        await ClickMenuAsync(display, window, width, height, Foamride.Desktop.Window.MenuPage.Main, Foamride.Desktop.Window.MenuItem.Quit);
    }

    /// <summary>A real click on a widget of the pause menu's page, placed as the window places it for that size.</summary>
    internal static async Task ClickMenuAsync(string display, string window, int width, int height, Foamride.Desktop.Window.MenuPage page, Foamride.Desktop.Window.MenuItem item)
    {
        // The smaller ratio makes the 540 x 960 layout fit both ways: 1280 x 1024 gives min(2.37,
        // 1.07) = 1.07. It has to agree with the scale the window itself uses, or the click lands
        // beside the item.
        var scale = MathF.Min(width / 540f, height / 960f);
        var rect = Foamride.Desktop.Window.MenuLayout.Of(page, new System.Numerics.Vector2(width, height), scale).RectOf(item);
        var at = new[] { (int)(rect.X + rect.Width / 2), (int)(rect.Y + rect.Height / 2) }.Select(v => v.ToString(CultureInfo.InvariantCulture)).ToArray();
        await XdotoolAsync(display, "mousemove", "--window", window, at[0], at[1]);
        // The pauses let the window poll each step separately: the move before the press, the
        // press before the release, and the result before the caller goes on.
        await Task.Delay(200);
        await XdotoolAsync(display, "mousedown", "1");
        await Task.Delay(250);
        await XdotoolAsync(display, "mouseup", "1");
        await Task.Delay(300);
    }

    [WindowFact]
    public async Task F11_FillsTheScreen_AndTheGameSeesTheNewSize()
    {
        Assert.True(XServer.HasXdotool, "xdotool is needed to send keys (apt-get install xdotool)");
        var display = x.RequireDisplay();
        using var probe = ProbeProcess.Start(display, "pointer", "--frames", "3600");
        // The scene reports its size on its first frame. Taking that line here leaves the next
        // "size" line to be the one F11 causes.
        Assert.Equal("size 540 960", probe.WaitForLine("size"));
        var window = await FindWindowAsync(display);
        await MovePointerAsync(probe, display, window, 20, 20);
        await XdotoolAsync(display, "key", "F11");
        // The first size reported after the key must already be the full screen, since a size in
        // between would be returned by this wait and fail the comparison.
        Assert.Equal("size 1280 1024", probe.WaitForLine("size", TimeSpan.FromSeconds(20)));
        await QuitThroughTheMenuAsync(display, window, 1280, 1024);
        Assert.Equal(0, await probe.WaitAsync());
    }

    [WindowFact]
    public async Task OnADisplaySmallerThanTheWindow_TheWindowShrinksToFit_KeepingItsShape()
    {
        // A server of its own, because the shared screen is large enough for the window; it is
        // disposed with the test.
        using var small = XServer.WithScreen("400x300x24");
        var shot = Path.Combine(folder, "small.png");
        var (code, output, errors) = await ProbeProcess.RunAsync(small.RequireDisplay(), "sides", "--frames", "3", "--screenshot", shot);
        Assert.True(code == 0, $"exit {code}\n{errors}\nOUT:\n{output}");
        var p = new Picture(shot);
        Assert.InRange(p.Height, 200, 300);
        // The shape is 0.5625 wide to 1 high, so a window 300 px high should be about 169 px wide;
        // 0.02 leaves room for rounding to whole pixels.
        Assert.Equal(540f / 960f, p.Width / (float)p.Height, 0.02f);
        Assert.True(p.Find(Picture.Reddish).centre.X > p.Width / 2f);
    }

    [WindowFact]
    public async Task TheWindow_CarriesTheGamesIcon_InTheWindowManagersIconProperty()
    {
        Assert.True(XServer.HasXprop, "xprop is needed to read the window's properties (apt-get install x11-utils)");
        var display = x.RequireDisplay();
        using var probe = ProbeProcess.Start(display, "pointer", "--frames", "3600");
        // "size" comes with the first frame, after the window has been given its icon ("ready" may come before).
        probe.WaitForLine("size");
        var window = await FindWindowAsync(display);

        var info = new ProcessStartInfo("xprop", ["-id", window, "_NET_WM_ICON"]) { RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = display;
        using var xprop = Process.Start(info)!;
        // Read to the end before waiting for the exit: an icon prints as a lot of text, and xprop
        // would block on a full pipe that nobody empties.
        var output = await xprop.StandardOutput.ReadToEndAsync();
        await xprop.WaitForExitAsync();

        Assert.Equal(0, xprop.ExitCode);
        // The exit code alone does not show that the window has the property, so the printed type
        // and the icon's size are checked.
        Assert.Contains("_NET_WM_ICON(CARDINAL)", output, StringComparison.Ordinal);
        Assert.Contains("Icon (64 x 64)", output, StringComparison.Ordinal);
    }

    [WindowFact]
    public async Task ScreenshotThatCannotBeWritten_FailsTheRun()
    {
        // Ordinary missing folders get created, so the path must be one where that fails: /proc is
        // the kernel's own file system and takes no new folders.
        var (code, output, errors) = await ProbeProcess.RunAsync(x.RequireDisplay(), "sides", "--frames", "2", "--screenshot", "/proc/no-such/shot.png");
        Assert.Equal(1, code);
        Assert.Contains("screenshot failed", errors, StringComparison.Ordinal);
    }

    /// <summary>Moves the pointer until the game reports it there (the window may still be settling into place).</summary>
    private static async Task MovePointerAsync(ProbeProcess probe, string display, string window, int x, int y)
    {
        // Must equal the scene's output to the letter, which prints whole numbers, such as "at 405
        // 480".
        var expected = $"at {x} {y}";
        for (var attempt = 0; attempt < 5; attempt++)
        {
            await XdotoolAsync(display, "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            try
            {
                // Skips positions passed on the way; the 2 s apply to each line, not to the loop.
                // A report that comes late stays queued for the next attempt. If the probe has
                // ended, the wait throws InvalidOperationException, which is not caught here, so
                // the test fails without more attempts.
                while (probe.WaitForLine("at ", TimeSpan.FromSeconds(2)) != expected) { }
                return;
            }
            catch (TimeoutException)
            {
                // Not there yet: move again.
            }
        }
        throw new TimeoutException($"the game never saw the pointer at ({x}, {y})");
    }

    internal static async Task<string> FindWindowAsync(string display)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until)
        {
            // The pattern is anchored, so only a window with exactly this title matches. Until it
            // exists the search finds nothing and is repeated every 100 ms, for up to 20 s.
            var (code, output) = await XdotoolAsync(display, "search", "--name", "^Foamride$");
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (code == 0 && id is not null) return id.Trim();
            await Task.Delay(100);
        }
        throw new TimeoutException("the Foamride window did not appear");
    }

    /// <summary>
    /// Returns the exit code without judging it: the window search needs to see a failure and try
    /// again. A tool that closes its output but does not exit within 10 s ends in an
    /// OperationCanceledException.
    /// </summary>
    internal static async Task<(int code, string output)> XdotoolAsync(string display, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        var output = await p.StandardOutput.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await p.WaitForExitAsync(cts.Token);
        return (p.ExitCode, output);
    }
}

/// <summary>Without a display the desktop layer refuses to open a window instead of letting raylib crash the process.</summary>
public sealed class NoDisplayTests
{
    /// <summary>
    /// A plain theory, as it needs no X server. Null removes DISPLAY from the child's environment,
    /// the other case names a display nobody is expected to serve; WAYLAND_DISPLAY is removed in
    /// both, so it offers no way round.
    /// </summary>
    [Theory(Timeout = 60_000)]
    [InlineData(null)]
    [InlineData(":1999")]
    public async Task Run_WithoutADisplay_ExitsWithAReason(string? display)
    {
        var (code, _, errors) = await ProbeProcess.RunAsync(display, "sides", "--frames", "2");
        // The dedicated code tells a deliberate refusal from a native crash, which would also end
        // with a non-zero code.
        Assert.Equal(DesktopRunner.NoDisplayExitCode, code);
        Assert.Contains("cannot open a window", errors, StringComparison.Ordinal);
    }
}
