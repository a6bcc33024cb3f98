namespace Foamride.Desktop;

/// <summary>
/// How the window opens. <paramref name="Frames"/> ends the run after that many frames; with
/// <paramref name="ScreenshotPath"/> the last frame is saved as a PNG (and with both set, every frame
/// advances the game by exactly 1/60 s, so the picture does not depend on the machine's speed).
/// <paramref name="Bench"/> runs unthrottled and prints frames per second. <paramref name="Notice"/>, when set,
/// is shown after the game's name in the window's title for the whole run (progress not being saved, say).
/// </summary>
public sealed record WindowOptions(int Width = 540, int Height = 960, bool Fullscreen = false, bool Mute = false,
    string? ScreenshotPath = null, long? Frames = null, bool Bench = false, string? Notice = null);
