namespace Foamride.App;

/// <summary>Everything the command line decides about one run of the game.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public long? Frames { get; init; }
    public string? DataDir { get; init; }
    public string? InputScript { get; init; }
    public int? Seed { get; init; }
    public string? UiDump { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Fullscreen { get; init; }
    public bool Mute { get; init; }
    public string? Screenshot { get; init; }
    public bool Bench { get; init; }
    public bool Autoplay { get; init; }
    public string? LevelFile { get; init; }

    /// <summary>The level to replay, checked against the saved progress once the scene is loaded.</summary>
    public int? Level { get; init; }
}
