namespace Foamride.Engine.Platform;

/// <summary>The screen the game draws on. The window (or the headless runner) keeps the size current.</summary>
public sealed class Display
{
    /// <summary>The portrait canvas UI is authored on; it is scaled to the window.</summary>
    public const int ReferenceWidth = 540;
    public const int ReferenceHeight = 960;

    public int Width { get; set; } = ReferenceWidth;
    public int Height { get; set; } = ReferenceHeight;

    /// <summary>0 renders unsynchronised; 1 waits for every vertical blank, 2 for every second one.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>Frames per second to pace to when vertical sync is off or ignored; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;
}
