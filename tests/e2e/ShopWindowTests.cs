using Raylib_cs;

namespace Foamride.EndToEnd.Tests;

/// <summary>
/// The shop in the window: the screen with its tiles over the game, and a run on the chair and rider bought
/// there, read back from screenshots.
/// </summary>
public sealed class ShopWindowTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    private readonly string work = Directory.CreateTempSubdirectory("foamride-shop-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    [SkippableFact]
    public void TheShopScreen_ShowsItsTiles_AndARunRidesTheBoughtChairAndRider()
    {
        Skip.IfNot(GameProcess.CanRunInWindow, "The window tests need xvfb-run.");
        var data = Path.Combine(work, "data");
        StoredSettings.Write(data, new Dictionary<string, string> { ["foamride.shop"] = """{"Coins":300}""" });

        // Buy the racer chair and the king rider, and ride both (a second click on an owned item rides it).
        var shop = Shoot("shop", data, 90,
            """{"frame":20,"click":"ShopButton"}""", """{"frame":30,"click":"chair-racer"}""", """{"frame":40,"click":"chair-racer"}""",
            """{"frame":50,"click":"rider-king"}""", """{"frame":60,"click":"rider-king"}""");
        // The racer's tile (second row on the left) shows its red swatch; the panel covers the lower half.
        Assert.True(IsNear(shop.At(62, 504), new Color(219, 31, 26, 255)), $"the racer's swatch is {shop.At(62, 504)}");
        Assert.True(IsNear(shop.At(270, 650), new Color(40, 36, 60, 255), 40), $"no shop panel: {shop.At(270, 650)}");

        // Riding: the racer's black back and red seat where a run on the free chair shows its blue back and seat.
        var bought = Blues(Shoot("ride", data, 150, """{"frame":10,"held":true,"x":270,"y":700}"""));
        var fresh = Path.Combine(work, "fresh");
        Directory.CreateDirectory(fresh);
        var plain = Blues(Shoot("plain", fresh, 150, """{"frame":10,"held":true,"x":270,"y":700}"""));
        Assert.True(plain > 1000 && bought < plain / 4, $"around the rider: {bought} blue pixels on the bought chair, {plain} on the free one");
    }

    /// <summary>Strongly blue pixels around the chair and rider.</summary>
    private static int Blues(Shot shot)
    {
        var blue = 0;
        for (var y = 440; y < 700; y++)
            for (var x = 180; x < 360; x++)
            {
                var c = shot.At(x, y);
                if (c.B > 110 && c.B > c.R + 60 && c.B > c.G + 30) blue++;
            }
        return blue;
    }

    private Shot Shoot(string name, string data, int frames, params string[] script)
    {
        var input = Path.Combine(work, $"{name}.jsonl");
        File.WriteAllLines(input, script);
        var file = Path.Combine(work, $"{name}.png");
        string[] args = ["--frames", $"{frames}", "--screenshot", file, "--data-dir", data, "--input", input, "--mute"];
        var result = GameProcess.RunInWindow(GameProcess.BuildFolder, Limit, args);
        // Virtual X servers started side by side can pick the same display number; the loser fails to start.
        if (result.ExitCode != 0 && result.Errors.Contains("Xvfb failed to start", StringComparison.Ordinal)) result = GameProcess.RunInWindow(GameProcess.BuildFolder, Limit, args);
        Assert.True(result.ExitCode == 0, $"{name}: exit {result.ExitCode}\n{result.Errors}");
        return new Shot(file);
    }

    private static bool IsNear(Color a, Color b, int within = 30) =>
        Math.Abs(a.R - b.R) <= within && Math.Abs(a.G - b.G) <= within && Math.Abs(a.B - b.B) <= within;

    /// <summary>A screenshot's pixels, read with raylib's image loader (no window needed).</summary>
    private sealed class Shot
    {
        private readonly Color[] pixels;
        private readonly int width;

        public Shot(string file)
        {
            var image = Raylib.LoadImage(file);
            Assert.True(Raylib.IsImageValid(image), $"{file} is not a readable picture");
            try
            {
                width = image.Width;
                pixels = new Color[image.Width * image.Height];
                for (var y = 0; y < image.Height; y++)
                    for (var x = 0; x < image.Width; x++) pixels[y * width + x] = Raylib.GetImageColor(image, x, y);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }

        public Color At(int x, int y) => pixels[y * width + x];
    }
}
