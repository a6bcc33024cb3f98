using System.Globalization;

namespace Foamride.EndToEnd.Tests;

/// <summary>
/// A scripted pointer for the game's <c>--input</c>, built in frame order. Positions are canvas pixels of the
/// 540 x 960 reference screen; <see cref="SteerY"/> is a height where the pointer's ray meets the road a few
/// units ahead of the chair.
/// </summary>
internal sealed class PointerScript
{
    public const int CentreX = 270;
    public const int SteerY = 700;

    private readonly List<string> lines = new();

    public PointerScript Hold(long frame, int x = CentreX, int y = SteerY) =>
        Add(string.Create(CultureInfo.InvariantCulture, $$"""{"frame":{{frame}},"held":true,"x":{{x}},"y":{{y}}}"""));

    /// <summary>Moves the pointer, held or not, from <paramref name="frame"/> on.</summary>
    public PointerScript Point(long frame, int x, int y = SteerY) =>
        Add(string.Create(CultureInfo.InvariantCulture, $$"""{"frame":{{frame}},"x":{{x}},"y":{{y}}}"""));

    public PointerScript Release(long frame) =>
        Add(string.Create(CultureInfo.InvariantCulture, $$"""{"frame":{{frame}},"held":false}"""));

    /// <summary>Presses and releases on the centre of the active UI object <paramref name="name"/> (frames <paramref name="frame"/> and the next).</summary>
    public PointerScript Click(long frame, string name) =>
        Add(string.Create(CultureInfo.InvariantCulture, $$"""{"frame":{{frame}},"click":"{{name}}"}"""));

    /// <summary>A copy to extend, so one ride can be replayed with different endings.</summary>
    public PointerScript Then()
    {
        var copy = new PointerScript();
        copy.lines.AddRange(lines);
        return copy;
    }

    public string Text => string.Join('\n', lines) + "\n";

    private PointerScript Add(string line)
    {
        lines.Add(line);
        return this;
    }
}
