/*
 * Turns the argument array into either a finished run of a side command or one LaunchOptions
 * handed to the launch delegate. Run declares the options, parses, and then leaves by the first
 * exit that applies: parse errors, an action other than the root's own, a failed Validate, or
 * launch. The game's own code therefore sees only options that parsed and passed the checks on
 * ranges and combinations. Messages about a refused command go to standard error.
 */
using System.CommandLine;

namespace Foamride.App;

/// <summary>The command line: options, usage, and the exit code 2 for anything it does not understand.</summary>
public static class AppCommandLine
{
    /// <summary>
    /// Also returned by GameLauncher.Run when the requested level may not be replayed, so a caller
    /// can tell a mistake in the command from GameLauncher.DataError, which is 1.
    /// </summary>
    public const int UsageError = 2;

    /// <summary>
    /// Calls launch at most once, as the last step, and returns its exit code unchanged.
    /// </summary>
    public static int Run(string[] args, Func<LaunchOptions, int> launch)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window on a virtual clock at 60 frames per second." };
        // Nullable, so that leaving it out differs from any number: Validate relies on null to
        // notice --screenshot without --frames.
        var frames = new Option<long?>("--frames") { Description = "Stop after N frames and exit 0.", HelpName = "N" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for progress, logs and reports (default: $XDG_DATA_HOME/foamride or ~/.local/share/foamride).", HelpName = "DIR" };
        var input = new Option<string?>("--input") { Description = "Scripted pointer and keys: JSON lines such as {\"frame\":30,\"held\":true,\"x\":270,\"y\":700}, {\"frame\":90,\"click\":\"RestartButton\"} or {\"frame\":120,\"key\":\"R\"}.", HelpName = "FILE" };
        var seed = new Option<int?>("--seed") { Description = "Seed the shared random generator (unseeded otherwise).", HelpName = "N" };
        var uiDump = new Option<string?>("--ui-dump") { Description = "At exit, write the active UI widgets as JSON to FILE.", HelpName = "FILE" };
        // Without the default factory an omitted width would read as 0, and Validate would refuse
        // a plain start.
        var width = new Option<int>("--width") { Description = "Window width in pixels.", DefaultValueFactory = _ => 540, HelpName = "PIXELS" };
        var height = new Option<int>("--height") { Description = "Window height in pixels.", DefaultValueFactory = _ => 960, HelpName = "PIXELS" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start fullscreen (F11 toggles)." };
        var mute = new Option<bool>("--mute") { Description = "Sound off for this run (M toggles, and the options remember the player's choice)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "With --frames N, save a PNG of the last frame to FILE and exit.", HelpName = "FILE" };
        var bench = new Option<bool>("--bench") { Description = "Draw unthrottled and print frames per second." };
        var level = new Option<int?>("--level") { Description = "Replay level N, any level won so far or the next one; the saved progress stays as it is.", HelpName = "N" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let a bot play through the pointer: it rides, steers round hazards, takes fuel and presses the result buttons." };
        var levelFile = new Option<string?>("--level-file") { Description = "Play this level file (from anywhere; its templates come from assets/) without touching saved progress; in the window, saving it restarts the level.", HelpName = "FILE" };

        var root = new RootCommand("Foamride: ride a rolling chair down the course. Point to steer, hold to fire the extinguisher.")
        {
            headless, frames, dataDir, input, seed, uiDump, width, height, fullscreen, mute, screenshot, bench, autoplay, levelFile, level,
            LevelChecker.Command(),
        };
        // A root with a subcommand needs an action of its own to run without one; the game is launched below instead.
        root.SetAction(_ => 0);
        // Has to come before any action is invoked, since it swaps the action of the root's
        // version option.
        BuildVersion.Use(root);
        var result = root.Parse(args);
        // Tested ahead of the action comparison, so a bad command line ends with UsageError and
        // not with the exit code of an action the parser chose.
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors) Console.Error.WriteLine(error.Message);
            Console.Error.WriteLine();
            // Parses a fresh "--help" to reuse the generated usage text, sent to standard error;
            // its own exit code is dropped.
            root.Parse("--help").Invoke(new InvocationConfiguration { Output = Console.Error });
            return UsageError;
        }
        // Any other action is --help, --version or a subcommand.
        if (result.Action is not null && result.Action != root.Action) return result.Invoke();

        // Options left out arrive as null, false or their default: "--headless --frames 100" gives
        // Width 540, Height 960 and a null Level.
        var options = new LaunchOptions
        {
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            DataDir = result.GetValue(dataDir),
            InputScript = result.GetValue(input),
            Seed = result.GetValue(seed),
            UiDump = result.GetValue(uiDump),
            Width = result.GetValue(width),
            Height = result.GetValue(height),
            Fullscreen = result.GetValue(fullscreen),
            Mute = result.GetValue(mute),
            Screenshot = result.GetValue(screenshot),
            Bench = result.GetValue(bench),
            Autoplay = result.GetValue(autoplay),
            LevelFile = result.GetValue(levelFile),
            Level = result.GetValue(level),
        };
        // Covers what parsing accepts but a run cannot use; here one line is printed, without the
        // usage text.
        var problem = Validate(options);
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return UsageError;
        }
        return launch(options);
    }

    /// <summary>
    /// Returns the first broken rule only, or null when all hold. A null Frames passes the first
    /// test, because null does not match "&lt;= 0". With --screenshot and --headless but no
    /// --frames, the missing --frames is reported first. Width and height are checked in headless
    /// runs too.
    /// </summary>
    private static string? Validate(LaunchOptions o) =>
        o.Frames is <= 0 ? "--frames must be a positive number of frames."
        : o.Width < 1 || o.Height < 1 ? "--width and --height must be positive."
        : o.Screenshot is not null && o.Frames is null ? "--screenshot needs --frames N (the frame to capture)."
        : o.Screenshot is not null && o.Headless ? "--screenshot needs a window; drop --headless."
        : o.Autoplay && o.InputScript is not null ? "--autoplay and --input both drive the pointer; give one of them."
        : null;
}
