using System.Diagnostics;
using System.Numerics;
using Foamride.Desktop.Audio;
using Foamride.Desktop.Input;
using Foamride.Desktop.Render;
using Foamride.Desktop.UI;
using Foamride.Engine;
using Foamride.Engine.Audio;
using Foamride.Engine.Fx;
using Foamride.Engine.Input;
using Foamride.Engine.Platform;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Foamride.Desktop.Window;

/// <summary>
/// The open window and its loop: poll the window's keys, advance the host one frame, draw the world and
/// the UI, repeat until the window closes, the player quits from the pause menu, the game asks to quit or
/// the frame budget is spent. The player's options (volume, mute, fullscreen) come read from the host's
/// settings store at the start and written back when the player changes one. Only constructed after
/// <see cref="DisplayProbe"/> has found a display.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    /// <summary>The longest step a frame may advance the game; a stall is not caught up in one leap.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>Game time per frame when frames are counted for a screenshot.</summary>
    public const float CaptureFrameTime = 1f / 60f;

    public const string Title = "Foamride";

    /// <summary>How long the M key's sign stays on screen, seconds of real time.</summary>
    public const float SignSeconds = 1.5f;

    private readonly WindowOptions options;
    private readonly SceneWalk walk = new();
    private readonly WorldPass world;
    private readonly FontLibrary fonts;
    private readonly SpriteLibrary sprites;
    private readonly UiPass ui;
    private readonly WindowControls controls = new();
    private readonly WindowPointerSource pointer = new();
    private readonly FramePacing pacing;
    private readonly BenchReport? bench;
    private readonly SoundDirector sound;
    private readonly List<SoundCue> cues = new();
    private readonly CoveringNotifier covering = new();
    private readonly MenuPause pause = new();
    private readonly ILogger log;
    private readonly Engine.Data.ISettingsStore settings;
    private readonly PauseMenuHooks hooks;
    private readonly WindowSize size;
    private PlayerOptions playerOptions;
    private bool fullscreen;
    private string? sign;
    private double signUntil;

    /// <param name="playerOptions">The player's stored options, read before anything else could write the store.</param>
    /// <param name="speakers">The sound output, opening on another thread.</param>
    /// <param name="preparedFonts">The fonts found and rasterised ahead (see <see cref="DesktopRunner.Prepare"/>), or null to do it here.</param>
    public GameWindow(WindowOptions options, Host host, PlayerOptions playerOptions, Task<ISoundOutput> speakers, PauseMenuHooks? hooks = null,
        Task<FontLibrary.Prepared>? preparedFonts = null)
    {
        this.options = options;
        log = host.Log;
        settings = host.Settings;
        this.hooks = hooks ?? PauseMenuHooks.None;
        size = new WindowSize(log);
        this.playerOptions = playerOptions;
        int width = Math.Clamp(options.Width, 120, 16384), height = Math.Clamp(options.Height, 120, 16384);
        GraphicsProbe.OpenWindow(width, height, options.Notice is { } notice ? $"{Title} - {notice}" : Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened; see the log above.");
        WindowIcon.Set(log);
        // Escape opens the pause menu instead of closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(120, 160);
        WindowSize.FitToMonitor(width, height, log);
        fullscreen = options.Fullscreen || playerOptions.Fullscreen;
        if (fullscreen) Raylib.ToggleBorderlessWindowed();
        world = new WorldPass();
        fonts = new FontLibrary(preparedFonts);
        sprites = new SpriteLibrary(log);
        ui = new UiPass(fonts, sprites);
        pacing = new FramePacing { Unthrottled = options.Bench };
        sound = new SoundDirector(speakers.GetAwaiter().GetResult());
        sound.Output.Volume = playerOptions.Volume;
        controls.SetMuted(options.Mute || playerOptions.Muted);
        sound.Output.Muted = controls.Muted;
        WireControls();
        walk.Visit += c => { if (c is SoundCue cue) cues.Add(cue); };
        if (options.Bench) bench = new BenchReport(Console.Out);
    }

    /// <summary>What the window's keys and the pause menu change, and what of it is remembered.</summary>
    private void WireControls()
    {
        controls.FullscreenToggled += () =>
        {
            Raylib.ToggleBorderlessWindowed();
            fullscreen = !fullscreen;
            Remember(playerOptions with { Fullscreen = fullscreen });
        };
        controls.MuteChanged += (muted, byKey) =>
        {
            sound.Output.Muted = muted;
            Remember(playerOptions with { Muted = muted });
            if (byKey) ShowSign(muted ? "Sound off" : "Sound on");
        };
        controls.VolumeDragged += volume => sound.Output.Volume = volume;
        controls.VolumeSet += volume =>
        {
            // Hundredths are all a slider's pixel can choose; the stored document stays readable.
            volume = MathF.Round(volume, 2);
            sound.Output.Volume = volume;
            Remember(playerOptions with { Volume = volume });
        };
        controls.RestartRequested += () => hooks.RestartLevel();
        controls.GhostToggled += () => hooks.ToggleGhost?.Invoke();
        controls.MenuOpenChanged += open => log.LogInformation(open ? "Pause menu opened" : "Pause menu closed");
    }

    private void Remember(PlayerOptions changed)
    {
        if (changed == playerOptions) return;
        playerOptions = changed;
        playerOptions.Save(settings);
    }

    private void ShowSign(string text)
    {
        sign = text;
        signUntil = Raylib.GetTime() + SignSeconds;
    }

    /// <summary>Runs the loop; returns the process exit code.</summary>
    public int Run(Host host)
    {
        // A pointer script given to the host (tests, demos) keeps driving it; otherwise the window's pointer does.
        if (host.Input.Source is NoPointer) host.Input.Source = pointer;
        if (host.Keys.Source is NoKeys) host.Keys.Source = controls.Keys;
        var fixedStep = options.ScreenshotPath is not null && options.Frames is not null;
        long frames = 0;
        var ended = false;
        var playerQuit = false;
        while (!ended)
        {
            if (Raylib.WindowShouldClose()) { playerQuit = true; break; }
            var screen = ScreenSize();
            // Asked only while the menu is open: finding the game's restart walks the scene.
            if (controls.Menu.IsOpen) controls.Menu.RestartAvailable = hooks.CanRestartLevel();
            controls.Poll(screen, UiScale(screen));
            if (controls.QuitConfirmed) { playerQuit = true; break; }
            pause.Update(host.Time, controls.Menu.IsOpen);
            pointer.Suppressed = controls.PointerBlocked;
            covering.Update(host.Social, Raylib.IsWindowMinimized());
            host.Display.Width = (int)screen.X;
            host.Display.Height = (int)screen.Y;
            pacing.Apply(host.Display);

            var dt = fixedStep ? CaptureFrameTime : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime);
            host.Frame(dt);
            frames++;
            ended = host.QuitRequested || (options.Frames is { } n && frames >= n);

            cues.Clear();
            walk.Run(host.Scene);
            Raylib.BeginDrawing();
            Draw(host, screen);
            if (ended && options.ScreenshotPath is { } shot && !Save(shot)) { Raylib.EndDrawing(); return 1; }
            Raylib.EndDrawing();
            size.Update(ScreenSize());
            sound.Update(cues, ui.TakePresses() > 0 ? [SoundEffect.Click] : default);
            bench?.Frame(world.Builder);
        }
        // The game keeps what the player would lose by closing now (a won level) before the loop lets go.
        if (playerQuit) host.NotifyQuit();
        if (!ended && options.ScreenshotPath is { } path)
        {
            // The loop ended between frames (window closed, quit chosen): draw the last state once more to save it.
            Raylib.BeginDrawing();
            Draw(host, ScreenSize());
            var ok = Save(path);
            Raylib.EndDrawing();
            if (!ok) return 1;
        }
        bench?.Finish();
        return 0;
    }

    public void Dispose()
    {
        sound.Output.Dispose();
        world.Dispose();
        sprites.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
    }

    private void Draw(Host host, Vector2 screen)
    {
        if (screen.X < 1 || screen.Y < 1 || Raylib.IsWindowMinimized()) return;
        var camera = walk.MainCamera;
        var aspect = screen.X / screen.Y;
        var lighting = WorldLighting.Of(walk.Sun, walk.Ambient, walk.Sky, camera);
        if (camera is null)
        {
            Raylib.ClearBackground(WorldPass.ToRaylib(lighting.SkyHorizon));
        }
        else
        {
            var view = CameraView.Of(camera, aspect);
            world.DrawSky(view, lighting, (int)screen.X, (int)screen.Y);
            world.Builder.Build(walk.Renderers, view);
            world.Builder.BuildParticles(ParticleSimulation.Of(host).Systems, view);
            world.DrawWorld(view, lighting);
        }
        ui.Draw(host);
        var scale = UiScale(screen);
        if (controls.Menu.IsOpen)
            PauseMenuView.Draw(fonts, controls.Menu, MenuLayout.Of(controls.Menu.Page, screen, scale), screen,
                new PauseMenuView.Values(sound.Output.Volume, controls.Muted, fullscreen, hooks.GhostShown?.Invoke() ?? false));
        var left = signUntil - Raylib.GetTime();
        if (sign is not null && left > 0) PauseMenuView.Sign(fonts, screen, scale, sign, (float)(left / (SignSeconds / 3)));
    }

    private static bool Save(string path)
    {
        if (ScreenCapture.Save(path, out var error)) return true;
        Console.Error.WriteLine($"foamride: screenshot failed: {error}");
        return false;
    }

    private static Vector2 ScreenSize() => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Scale of the 540 x 960 reference canvas that fits the screen.</summary>
    private static float UiScale(Vector2 screen) =>
        MathF.Max(0.05f, MathF.Min(screen.X / Engine.Platform.Display.ReferenceWidth, screen.Y / Engine.Platform.Display.ReferenceHeight));

    /// <summary>Frame-rate figures for the benchmark: a line every two seconds and a summary at the end.</summary>
    private sealed class BenchReport(TextWriter output)
    {
        private readonly Stopwatch total = Stopwatch.StartNew();
        private readonly Stopwatch window = Stopwatch.StartNew();
        private long frames, windowFrames;

        public void Frame(WorldBuilder builder)
        {
            frames++;
            windowFrames++;
            if (window.Elapsed.TotalSeconds < 2) return;
            output.WriteLine($"bench: {windowFrames / window.Elapsed.TotalSeconds:F1} fps  ({builder.DrawnCount} drawn, {builder.CulledCount} culled, {builder.Opaque.VertexCount + builder.Translucent.VertexCount} vertices, {builder.Opaque.TriangleCount} opaque and {builder.Shadows.TriangleCount + builder.Translucent.TriangleCount + builder.Particles.TriangleCount} see-through triangles, {builder.ParticleCount} particles)");
            window.Restart();
            windowFrames = 0;
        }

        public void Finish()
        {
            var s = total.Elapsed.TotalSeconds;
            output.WriteLine($"bench: {frames} frames in {s:F2} s: {frames / s:F1} fps, {s * 1000 / Math.Max(1, frames):F2} ms a frame");
        }
    }
}
