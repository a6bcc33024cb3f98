namespace Foamride.Engine.Input;

/// <summary>
/// The keys the game hears during one frame: each key that went down since the last frame, by its name
/// (<see cref="KeyNames"/>). The window feeds it with the keys it does not keep for itself (Esc, F11, M);
/// an input script feeds it in headless runs.
/// </summary>
public sealed class KeyInput
{
    private readonly HashSet<string> wentDown = new(StringComparer.OrdinalIgnoreCase);

    public IKeySource Source { get; set; } = NoKeys.Instance;

    /// <summary>Whether the key named <paramref name="name"/> (any case) went down this frame.</summary>
    public bool WentDown(string name) => wentDown.Contains(name);

    internal void Sample(long frame)
    {
        wentDown.Clear();
        Source.Sample(frame, wentDown);
    }
}

/// <summary>Where key presses come from: the window, a script file, or a test.</summary>
public interface IKeySource
{
    /// <summary>Called once at the start of each frame: adds the name of every key that went down since the last call.</summary>
    void Sample(long frame, ISet<string> wentDown);
}

/// <summary>No keyboard: nothing ever goes down.</summary>
public sealed class NoKeys : IKeySource
{
    public static readonly NoKeys Instance = new();
    public void Sample(long frame, ISet<string> wentDown) { }
}

/// <summary>
/// The names keys go by: a letter "A" to "Z", a digit "0" to "9", "F1" to "F12", or one of
/// <see cref="Named"/>. Upper case is the form sources report; lookups ignore case.
/// </summary>
public static class KeyNames
{
    public static readonly IReadOnlyList<string> Named = ["Space", "Enter", "Tab", "Backspace", "Up", "Down", "Left", "Right"];

    public static bool IsKnown(string name) =>
        name.Length == 1 ? char.IsAsciiLetter(name[0]) || char.IsAsciiDigit(name[0])
        : name.Length is 2 or 3 && (name[0] is 'F' or 'f') && int.TryParse(name.AsSpan(1), out var n) && n is >= 1 and <= 12 && name[1] != '0'
        || Named.Contains(name, StringComparer.OrdinalIgnoreCase);

    /// <summary>The name as sources report it: letters upper case, the named keys as listed.</summary>
    public static string Normalise(string name) =>
        Named.FirstOrDefault(n => n.Equals(name, StringComparison.OrdinalIgnoreCase)) ?? name.ToUpperInvariant();
}
