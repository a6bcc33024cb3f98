using System.Globalization;
using System.Text.Json;
using Foamride.Desktop.Window;
using Foamride.Engine.UI;
using Raylib_cs;

namespace Foamride.Desktop.Tests.Window;

/// <summary>
/// The game itself in a window on the virtual X server: what level 1 looks like in play, checked pixel by
/// pixel against the widgets' own rectangles, and a real mouse (xdotool) pressing, holding and steering.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameWindowTests(XServer x) : IDisposable
{
    private const int SteerY = 700;

    private readonly string folder = Directory.CreateTempSubdirectory("foamride-game-window-").FullName;

    private string DataDir => Path.Combine(folder, "data");
    private string Shot => Path.Combine(folder, "shot.png");
    private string Dump => Path.Combine(folder, "ui.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public async Task LevelOneInPlay_ShowsTheRoadTheChairAndTheGameScreen()
    {
        var input = Path.Combine(folder, "hold.jsonl");
        File.WriteAllText(input, $$"""{"frame":2,"held":true,"x":270,"y":{{SteerY}}}""" + "\n");
        using var game = ProbeProcess.StartGame(x.RequireDisplay(), Args("--frames", "240", "--input", input));
        Assert.True(await game.WaitAsync() == 0, game.Errors);

        var p = new Picture(Shot);
        var widgets = ReadDump();
        Assert.Equal((540, 960), (p.Width, p.Height));

        // The road's grey fills the middle: beside the chair on both sides and ahead of it (clear of the centre line).
        foreach (var area in new[] { (120, 400, 80, 80), (340, 400, 80, 80), (200, 290, 40, 40) })
            Assert.True(Share(p, Road, area) > 0.8, $"road grey over {Share(p, Road, area):P0} of {area}, {p.At(area.Item1, area.Item2)} at its corner");
        // Riding straight down the middle: as much grass on the left as on the right.
        var (left, right) = GrassOnEachSide(p);
        Assert.True(left > 2000 && right > 2000 && Math.Abs(left - right) < 0.25 * Math.Max(left, right), $"grass {left} px left, {right} px right");

        // The chair in the lower middle: its blue seat back and the red extinguisher on it.
        var chairArea = (200, 450, 140, 270);
        var seat = p.Find(Seat, chairArea);
        var extinguisher = p.Find(Picture.Reddish, chairArea);
        Assert.True(seat.count > 1500, $"only {seat.count} seat-blue pixels in the lower middle");
        Assert.True(extinguisher.count > 300, $"only {extinguisher.count} extinguisher-red pixels in the lower middle");
        Assert.Equal(270f, seat.centre.X, 30f);
        Assert.Equal(270f, extinguisher.centre.X, 30f);

        // The level text, white, inside its rectangle.
        var level = widgets["LevelNumber"];
        Assert.Equal("LEVEL 1", level.Text);
        var text = p.Find(White, level.Area);
        Assert.True(text.count > 400, $"only {text.count} white text pixels in {level.Rect}");
        Assert.Equal(level.Rect.Center.X, text.centre.X, 12f);

        // The fuel gauge's green fill starts at its rectangle's left and ends as far along as the fuel left (of 100).
        var gauge = widgets["FuelGauge"];
        Assert.InRange(gauge.Value!.Value, 80, 99);
        var fill = p.Find(GaugeGreen, gauge.Area);
        Assert.True(fill.count > 0.4 * gauge.Rect.Width * gauge.Rect.Height * gauge.Value.Value / 100, $"only {fill.count} green pixels in {gauge.Rect}");
        var end = gauge.Rect.X + gauge.Rect.Width * (float)gauge.Value.Value / 100f;
        Assert.Equal(0, p.Find(GaugeGreen, ((int)(end + 0.05f * gauge.Rect.Width), (int)gauge.Rect.Y, (int)(gauge.Rect.Right - end), (int)gauge.Rect.Height)).count);
        Assert.True(p.Find(GaugeGreen, ((int)(end - 0.1f * gauge.Rect.Width), (int)gauge.Rect.Y, (int)(0.05f * gauge.Rect.Width), (int)gauge.Rect.Height)).count > 0,
            $"the fill should reach {end:F0} px, {gauge.Value}% along {gauge.Rect}");
        Assert.Equal(0, p.Find(GaugeGreen, (0, 0, p.Width, (int)gauge.Rect.Y - 2)).count);

        // The held pointer started the race: the start prompt is gone.
        Assert.False(widgets.ContainsKey("StartWindow"), "the start prompt should be gone once the pointer is held");
    }

    [WindowFact]
    public async Task AMousePressHeldInTheWindow_StartsTheRace_AndRidesLevelOneToTheFinish()
    {
        Assert.True(XServer.HasXdotool, "xdotool is needed to send pointer events (apt-get install xdotool)");
        var display = x.RequireDisplay();
        // Unthrottled, and one 1/60 s step a frame: the ride's 30-odd seconds of game time pass in fewer.
        using var game = ProbeProcess.StartGame(display, Args("--frames", "30000", "--bench"));
        try
        {
            var window = await WindowTests.FindWindowAsync(display);
            await PressAsync(display, window, 270, SteerY);
            game.WaitForLineContaining("State changed to Victory!", TimeSpan.FromSeconds(90));
        }
        finally
        {
            await WindowTests.XdotoolAsync(display, "mouseup", "1");
        }
        // Closing on the victory screen keeps the win, as the next-level button would: quit from the pause menu.
        await Task.Delay(500);
        var shown = await WindowTests.FindWindowAsync(display);
        await WindowTests.QuitThroughTheMenuAsync(display, shown, 540, 960);
        Assert.Equal(0, await game.WaitAsync());

        var reports = File.ReadAllLines(Path.Combine(DataDir, "analytics.jsonl"));
        Assert.Collection(reports,
            start => Assert.Contains("\"event\":\"started\",\"level\":\"1\"", start),
            finish => Assert.Contains("\"event\":\"finished\",\"won\":true,\"score\":0,\"level\":\"1\"", finish));
        Assert.DoesNotContain("State changed to Lose!", File.ReadAllText(Path.Combine(DataDir, "foamride.log")));
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "settings.json")));
        Assert.Equal("""{"BoughtItems":{"BoughtItemsID":[]},"LevelsInfo":{"CompletedLevelsCount":1,"CurrentLevelNumber":2}}""",
            settings.RootElement.GetProperty("saveKey").GetString());
    }

    [WindowFact]
    public async Task APressHeldThroughEscape_AndLetGo_LeavesThePauseMenuOpen_AndTheOptionsChosenAreRemembered()
    {
        Assert.True(XServer.HasXdotool, "xdotool is needed to send pointer events (apt-get install xdotool)");
        var display = x.RequireDisplay();
        using var game = ProbeProcess.StartGame(display, Args("--frames", "30000"));
        var window = await WindowTests.FindWindowAsync(display);
        // Held over where the menu's Quit button will be: a release that counted as a click would quit.
        var quit = MenuLayout.Of(MenuPage.Main, new System.Numerics.Vector2(540, 960), 1f).RectOf(MenuItem.Quit);
        int qx = (int)(quit.X + quit.Width / 2), qy = (int)(quit.Y + quit.Height / 2);
        try
        {
            await PressAsync(display, window, qx, qy);
            await Task.Delay(500);
            await WindowTests.XdotoolAsync(display, "key", "Escape");
            game.WaitForLineContaining("Pause menu opened", TimeSpan.FromSeconds(20));
            await Task.Delay(300);
        }
        finally
        {
            await WindowTests.XdotoolAsync(display, "mouseup", "1");
        }
        await Task.Delay(1000);
        Assert.False(game.HasExited, "letting go of the held button must not close the menu or quit");

        // The game started muted for this run only (--mute): the options page's Mute turns the sound on, as
        // the stored options already have it, and again off, which is the player's choice to keep.
        await WindowTests.ClickMenuAsync(display, window, 540, 960, MenuPage.Main, MenuItem.Options);
        await WindowTests.ClickMenuAsync(display, window, 540, 960, MenuPage.Options, MenuItem.Mute);
        Assert.False(File.Exists(Path.Combine(DataDir, "settings.json")), "nothing changed in the stored options yet");
        await WindowTests.ClickMenuAsync(display, window, 540, 960, MenuPage.Options, MenuItem.Mute);
        await WindowTests.ClickMenuAsync(display, window, 540, 960, MenuPage.Options, MenuItem.Back);
        await WindowTests.ClickMenuAsync(display, window, 540, 960, MenuPage.Main, MenuItem.Quit);
        Assert.Equal(0, await game.WaitAsync());

        var log = File.ReadAllText(Path.Combine(DataDir, "foamride.log"));
        Assert.Equal(1, log.Split("Pause menu opened").Length - 1);
        Assert.DoesNotContain("Pause menu closed", log);
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "settings.json")));
        Assert.Equal("""{"volume":1,"muted":true,"fullscreen":false}""", settings.RootElement.GetProperty("foamride.options").GetString());
        Assert.False(settings.RootElement.TryGetProperty("saveKey", out _), "quitting a race saves no progress");
    }

    [WindowFact]
    public async Task TheRKey_AndThePauseMenusRestartLevel_RestartTheLevelInTheWindow()
    {
        Assert.True(XServer.HasXdotool, "xdotool is needed to send keys (apt-get install xdotool)");
        var display = x.RequireDisplay();
        using var game = ProbeProcess.StartGame(display, Args("--frames", "30000"));
        game.WaitForLineContaining("State changed to Game!", TimeSpan.FromSeconds(30));
        var window = await WindowTests.FindWindowAsync(display);
        try
        {
            await PressAsync(display, window, 270, SteerY);
            await Task.Delay(1500);
        }
        finally
        {
            await WindowTests.XdotoolAsync(display, "mouseup", "1");
        }
        await WindowTests.XdotoolAsync(display, "key", "r");
        game.WaitForLineContaining("State changed to Game!", TimeSpan.FromSeconds(30));
        await Task.Delay(300);
        // The pause menu's Restart level is the same restart.
        await WindowTests.XdotoolAsync(display, "key", "Escape");
        await Task.Delay(400);
        await WindowTests.ClickMenuAsync(display, window, 540, 960, MenuPage.Main, MenuItem.RestartLevel);
        game.WaitForLineContaining("State changed to Game!", TimeSpan.FromSeconds(30));
        await Task.Delay(300);
        await WindowTests.QuitThroughTheMenuAsync(display, window, 540, 960);
        Assert.Equal(0, await game.WaitAsync());

        // Three runs of level 1 began, and each restart saved the progress as it was.
        var reports = File.ReadAllLines(Path.Combine(DataDir, "analytics.jsonl"));
        Assert.Equal(3, reports.Count(r => r.Contains("\"event\":\"started\",\"level\":\"1\"", StringComparison.Ordinal)));
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "settings.json")));
        Assert.Equal("""{"BoughtItems":{"BoughtItemsID":[]},"LevelsInfo":{"CompletedLevelsCount":0,"CurrentLevelNumber":1}}""",
            settings.RootElement.GetProperty("saveKey").GetString());
    }

    [WindowFact]
    public async Task AWindowTooBigForTheScreen_SaysTheSizeItUsed_TheLogNamesTheRealOne_AndTheConsoleHasNoAudioNoise()
    {
        using var game = ProbeProcess.StartGame(x.RequireDisplay(), Args("--frames", "30", "--width", "1080", "--height", "1920"));
        Assert.Equal(0, await game.WaitAsync());

        var picture = new Picture(Shot);
        var log = File.ReadAllText(Path.Combine(DataDir, "foamride.log"));
        Assert.Contains($"The window size asked for, 1080 x 1920, does not fit the screen (1280 x 1024): using {picture.Width} x {picture.Height}.", log);
        Assert.Contains($"The window is {picture.Width} x {picture.Height}.", log);
        Assert.InRange(picture.Height, 900, 1024);

        // The audio library's own account of a missing device goes to the log file only; the console gets one line.
        var console = game.Errors.Split('\n');
        Assert.DoesNotContain(console, l => l.Contains("ALSA", StringComparison.Ordinal) || l.Contains("AUDIO:", StringComparison.Ordinal) || l.Contains("raylib", StringComparison.Ordinal));
        var silent = console.Count(l => l.Contains("no sound device: playing silently", StringComparison.Ordinal));
        Assert.Equal(log.Contains("raylib: AUDIO: Failed to initialize", StringComparison.Ordinal) ? 1 : 0, silent);
    }

    /// <summary>
    /// The window reads the player's options while the scene loads on another thread, and the load writes the
    /// same settings store: both repairs are kept in the file, each said once, and the options read are used.
    /// </summary>
    [WindowFact]
    public async Task BadStoredOptions_AndBadStoredBests_AreBothRepaired_WhileTheSceneLoadsAsTheWindowOpens()
    {
        Directory.CreateDirectory(DataDir);
        var stored = new Dictionary<string, string>
        {
            ["foamride.options"] = """{"volume":7,"muted":true,"fullscreen":false}""",
            ["foamride.results"] = "not json {",
        };
        File.WriteAllText(Path.Combine(DataDir, "settings.json"), JsonSerializer.Serialize(stored));

        using var game = ProbeProcess.StartGame(x.RequireDisplay(), Args("--frames", "5"));
        Assert.True(await game.WaitAsync() == 0, game.Errors);

        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "settings.json")));
        Assert.Equal("""{"volume":1,"muted":true,"fullscreen":false}""", settings.RootElement.GetProperty("foamride.options").GetString());
        Assert.Equal("""{"levels":{}}""", settings.RootElement.GetProperty("foamride.results").GetString());
        var log = File.ReadAllText(Path.Combine(DataDir, "foamride.log"));
        Assert.Equal(1, log.Split("foamride.options\" were repaired").Length - 1);
        Assert.Equal(1, log.Split("they are dropped and the rest is kept").Length - 1);
    }

    [WindowTheory]
    [InlineData("left", 40)]
    [InlineData("right", 500)]
    public async Task MovingTheHeldPointerToOneSide_SteersTheChairThatWay(string side, int pointerX)
    {
        Assert.True(XServer.HasXdotool, "xdotool is needed to send pointer events (apt-get install xdotool)");
        var display = x.RequireDisplay();
        // Paced at 60 frames a second: ten seconds, time to press, hold and steer while the frames run.
        using var game = ProbeProcess.StartGame(display, Args("--frames", "600"));
        int code;
        try
        {
            var window = await WindowTests.FindWindowAsync(display);
            await PressAsync(display, window, 270, SteerY);
            await Task.Delay(1500);
            await WindowTests.XdotoolAsync(display, "mousemove", "--window", window, Text(pointerX), Text(SteerY));
            code = await game.WaitAsync();
        }
        finally
        {
            await WindowTests.XdotoolAsync(display, "mouseup", "1");
        }
        Assert.True(code == 0, game.Errors);

        // The press started the race and the held button burnt fuel.
        var widgets = ReadDump();
        Assert.False(widgets.ContainsKey("StartWindow"), "the press should have started the race");
        Assert.True(widgets["FuelGauge"].Value < 95, $"fuel {widgets["FuelGauge"].Value}: the button was not held");
        // The camera follows the chair to that edge of the road: the grass beyond it fills that side of the picture.
        var (left, right) = GrassOnEachSide(new Picture(Shot));
        var (near, far) = side == "left" ? (left, right) : (right, left);
        Assert.True(near > 3 * far + 2000, $"steering {side}: grass {left} px on the left, {right} px on the right");
    }

    private string[] Args(params string[] more) =>
        [.. more, "--mute", "--data-dir", DataDir, "--screenshot", Shot, "--ui-dump", Dump];

    /// <summary>Puts the pointer over the window and holds the left button down (the window may still be settling, so it moves twice).</summary>
    private static async Task PressAsync(string display, string window, int px, int py)
    {
        await WindowTests.XdotoolAsync(display, "mousemove", "--window", window, Text(px), Text(py));
        await Task.Delay(400);
        await WindowTests.XdotoolAsync(display, "mousemove", "--window", window, Text(px), Text(py));
        await Task.Delay(200);
        await WindowTests.XdotoolAsync(display, "mousedown", "1");
    }

    /// <summary>Grass pixels below the horizon and above the chair, in the left and right halves of the picture.</summary>
    private static (int left, int right) GrassOnEachSide(Picture p) =>
        (p.Find(Grass, (0, 240, p.Width / 2, 240)).count, p.Find(Grass, (p.Width / 2, 240, p.Width / 2, 240)).count);

    private static double Share(Picture p, Func<Color, bool> match, (int x, int y, int w, int h) area) =>
        p.Find(match, area).count / (double)(area.w * area.h);

    private static bool Road(Color c) => Near(c, 78, 86, 103, 30) && c.B > c.R;
    private static bool Seat(Color c) => c.B > 90 && c.R < 60 && c.G < 90 && c.B > c.G + 40;
    private static bool White(Color c) => c.R > 225 && c.G > 225 && c.B > 225;
    private static bool GaugeGreen(Color c) => c.G > 130 && c.R < 70 && c.B < 110 && c.G > c.B + 50;
    private static bool Grass(Color c) => c.G > 150 && c.R > 60 && c.R < 190 && c.B < 120 && c.G > c.R + 40;

    private static bool Near(Color c, int r, int g, int b, int tolerance) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private Dictionary<string, Widget> ReadDump()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Dump));
        var widgets = new Dictionary<string, Widget>(StringComparer.Ordinal);
        foreach (var w in document.RootElement.GetProperty("widgets").EnumerateArray())
        {
            var r = w.GetProperty("rect");
            widgets.TryAdd(w.GetProperty("name").GetString()!, new Widget(
                w.GetProperty("text").ValueKind == JsonValueKind.String ? w.GetProperty("text").GetString() : null,
                w.GetProperty("value").ValueKind == JsonValueKind.Number ? w.GetProperty("value").GetDouble() : null,
                new ScreenRect(r.GetProperty("x").GetSingle(), r.GetProperty("y").GetSingle(), r.GetProperty("width").GetSingle(), r.GetProperty("height").GetSingle())));
        }
        return widgets;
    }

    private sealed record Widget(string? Text, double? Value, ScreenRect Rect)
    {
        public (int x, int y, int w, int h) Area => ((int)Rect.X, (int)Rect.Y, (int)Rect.Width, (int)Rect.Height);
    }
}
