using System.Numerics;
using Raylib_cs;

namespace Foamride.EndToEnd.Tests;

/// <summary>
/// The game in its window on a virtual X server, riding a course of the test's own (fixtures/bend-and-crash.json
/// as level 1 of a private copy of the build) with the pointer held low in the middle: screenshots through the
/// bend and at the crash. Each picture is a run of its own to that frame (every frame advances the game by
/// 1/60 s, so the runs agree frame for frame). The checks ask for what the sequence of pictures shows, not for
/// exact pictures, so they hold when a change to the course or the tuning moves events a few frames, or changes
/// how the chair tumbles after the crash.
/// </summary>
public sealed class CourseWindowTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    // Frames of this course with this script: the chair meets the bend's trigger at about frame 260, and the
    // level turns for 18 frames; the chair meets the wall at about frame 405, and the run is lost 90 frames later.
    private const int BeforeTheBend = 240;
    private static readonly int[] InTheBend = [265, 267, 269, 271, 273];
    private const int AfterTheBend = 300;
    private const int SeatedNearTheWall = 390;
    private const int JustAfterTheCrash = 430;
    private const int AfterTheCrash = 465;

    private readonly string game;
    private readonly string work = Directory.CreateTempSubdirectory("foamride-course-").FullName;

    public CourseWindowTests()
    {
        game = GameProcess.CopyOfBuild();
        File.Copy(Path.Combine(GameProcess.BuildFolder, "fixtures", "bend-and-crash.json"), Path.Combine(game, "assets", "levels", "level-01.json"), overwrite: true);
        // Pressed in frame 3 and held: the press starts the race and the hold fires the extinguisher.
        File.WriteAllText(Path.Combine(work, "hold.jsonl"), """{"frame":3,"held":true,"x":270,"y":700}""" + "\n");
    }

    public void Dispose()
    {
        Directory.Delete(game, recursive: true);
        Directory.Delete(work, recursive: true);
    }

    [Fact]
    public void ThroughTheBend_TheRoadAheadSwingsIntoLine_AndAtTheCrashTheRiderFliesOffTheChair()
    {
        Assert.True(GameProcess.CanRunInWindow, "xvfb-run is missing: bash .ci/run installs it");
        int[] frames = [BeforeTheBend, .. InTheBend, AfterTheBend, SeatedNearTheWall, JustAfterTheCrash, AfterTheCrash];
        var shots = new System.Collections.Concurrent.ConcurrentDictionary<int, Shot>();
        Parallel.ForEach(frames, new ParallelOptions { MaxDegreeOfParallelism = 4 }, f => shots[f] = Shoot(f));
        var width = shots[BeforeTheBend].Width;

        // Far up the picture, below the horizon: before the bend the road ahead is the next straight going off to
        // the right; while the level turns it swings in, and after the turn it runs straight up the middle.
        var before = shots[BeforeTheBend].RoadCentre();
        var during = InTheBend.Select(f => shots[f].RoadCentre()).ToArray();
        var after = shots[AfterTheBend].RoadCentre();
        var series = $"road ahead at x = {before:F0}, {string.Join(", ", during.Select(x => x.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)))}, {after:F0} of {width}";
        Assert.True(before > 0.8f * width, series);
        Assert.InRange(after, 0.45f * width, 0.55f * width);
        float[] all = [before, .. during, after];
        Assert.True(all.Zip(all.Skip(1)).All(p => p.Second < p.First + 0.06f * width), "the road ahead swings back: " + series);
        Assert.True(during.Any(x => x < before - 0.1f * width && x > after + 0.1f * width), "no picture in the middle of the turn: " + series);

        // Seated, the rider's colours (helmet, shirt) sit on the chair's (the blue seat and back). Just after the
        // crash the rider is high above the chair tumbling below it, unless the chair is out of view already; a
        // little later the rider is still in view, as the camera follows the body, and the chair is out of it.
        var (seatedRider, seatedChair) = shots[SeatedNearTheWall].RiderAndChair();
        Assert.True(seatedRider.Count > 500 && seatedChair.Count > 500, $"seated: {seatedRider.Count} pixels of the rider, {seatedChair.Count} of the chair");
        var seated = Vector2.Distance(seatedRider.Centre, seatedChair.Centre);
        Assert.True(seated < 0.2f * width, $"seated, the rider is {seated:F0} px from the chair");
        var (soonRider, soonChair) = shots[JustAfterTheCrash].RiderAndChair();
        Assert.True(soonRider.Count > 300, $"just after the crash only {soonRider.Count} pixels of the rider are in view");
        var apart = Vector2.Distance(soonRider.Centre, soonChair.Centre);
        Assert.True(soonChair.Count < 300 || apart > 0.35f * width && apart > 2f * seated, $"just after the crash the rider is {apart:F0} px from the chair, seated {seated:F0}");
        var (thrownRider, thrownChair) = shots[AfterTheCrash].RiderAndChair();
        Assert.True(thrownRider.Count > 500, $"after the crash only {thrownRider.Count} pixels of the rider are in view");
        Assert.True(thrownChair.Count < 50, $"after the crash {thrownChair.Count} pixels of the chair are still in view, about {Vector2.Distance(thrownRider.Centre, thrownChair.Centre):F0} px from the rider");
    }

    private Shot Shoot(int frame)
    {
        var file = Path.Combine(work, $"frame-{frame}.png");
        var dataDir = Path.Combine(work, $"data-{frame}");
        string[] args = ["--frames", frame.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", file, "--data-dir", dataDir, "--input", Path.Combine(work, "hold.jsonl"), "--seed", "1", "--mute"];
        var result = GameProcess.RunInWindow(game, Limit, args);
        // Virtual X servers started side by side can pick the same display number; the loser fails to start.
        if (result.ExitCode != 0 && result.Errors.Contains("Xvfb failed to start", StringComparison.Ordinal)) result = GameProcess.RunInWindow(game, Limit, args);
        Assert.True(result.ExitCode == 0, $"frame {frame}: exit {result.ExitCode}\n{result.Errors}");
        return new Shot(file);
    }

    /// <summary>A screenshot's pixels, read with raylib's image loader (no window needed).</summary>
    private sealed class Shot
    {
        private readonly Color[] pixels;

        public Shot(string file)
        {
            var image = Raylib.LoadImage(file);
            Assert.True(Raylib.IsImageValid(image), $"{file} is not a readable picture");
            try
            {
                Width = image.Width;
                Height = image.Height;
                pixels = new Color[Width * Height];
                for (var y = 0; y < Height; y++)
                    for (var x = 0; x < Width; x++) pixels[y * Width + x] = Raylib.GetImageColor(image, x, y);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }

        public int Width { get; }
        public int Height { get; }

        /// <summary>
        /// The mean x of the farthest road in view: the asphalt of the first few rows below the horizon that
        /// show some (rows where something stands across the road show none and are passed over).
        /// </summary>
        public float RoadCentre()
        {
            long sum = 0;
            var count = 0;
            var rows = 0;
            for (var y = (int)(0.2f * Height); y < Height / 2 && rows < 12; y++)
            {
                var (n, x, _) = Centre(Asphalt, y, y + 1);
                if (n < 20) continue;
                sum += (long)(x * n);
                count += n;
                rows++;
            }
            Assert.True(rows == 12, $"only {rows} rows of road below the horizon");
            return (float)sum / count;
        }

        /// <summary>How many pixels show the rider's helmet and shirt and the chair's blue seat and back (below the fuel gauge), and their middles.</summary>
        public ((int Count, Vector2 Centre) Rider, (int Count, Vector2 Centre) Chair) RiderAndChair()
        {
            var top = (int)(0.2f * Height);
            var rider = Centre(c => Helmet(c) || Shirt(c), top, Height);
            var chair = Centre(ChairBlue, top, Height);
            return ((rider.Count, new Vector2(rider.X, rider.Y)), (chair.Count, new Vector2(chair.X, chair.Y)));
        }

        private (int Count, float X, float Y) Centre(Func<Color, bool> match, int fromRow, int toRow)
        {
            long sx = 0, sy = 0;
            var n = 0;
            for (var y = fromRow; y < toRow; y++)
                for (var x = 0; x < Width; x++)
                {
                    if (!match(pixels[y * Width + x])) continue;
                    sx += x;
                    sy += y;
                    n++;
                }
            return n == 0 ? (0, -1f, -1f) : (n, (float)sx / n, (float)sy / n);
        }

        // Colour classes by hue, whatever the light on them: the road's grey-blue (0.27, 0.29, 0.33), the helmet's
        // green (0.1, 0.72, 0.55), the shirt's yellow (1, 0.78, 0.18), and the chair's seat and back blue (0.16, 0.34,
        // 0.78 and 0.12, 0.25, 0.6), bluer than the rider's jeans (0.2, 0.34, 0.62).
        private static bool Asphalt(Color c) => c.R is > 35 and < 130 && c.B >= c.R && c.B - c.R < 35 && Math.Abs(c.G - c.R) < 20;
        private static bool Helmet(Color c) => c.G > 110 && c.G > c.R + 60 && c.B > c.R + 30 && c.G > c.B && c.B > 0.55f * c.G;
        private static bool Shirt(Color c) => c.R > 170 && c.G > 0.6f * c.R && c.G < 0.9f * c.R && c.B < 0.3f * c.R;
        private static bool ChairBlue(Color c) => c.B > 90 && c.B > 3.8f * c.R && c.B > 1.6f * c.G;
    }
}
