using Foamride.Engine.Input;
using Raylib_cs;

namespace Foamride.Desktop.Input;

/// <summary>
/// The window's keys for the game: the presses the window's own controls pass on (every key but the ones
/// they keep), by their <see cref="KeyNames"/> name, handed over at the next frame's sample.
/// </summary>
internal sealed class WindowKeySource : IKeySource
{
    private readonly List<string> pending = new();

    /// <summary>Passes a press on; a key with no name the game knows is dropped.</summary>
    public void Press(KeyboardKey key)
    {
        if (NameOf(key) is { } name) pending.Add(name);
    }

    public void Sample(long frame, ISet<string> wentDown)
    {
        foreach (var name in pending) wentDown.Add(name);
        pending.Clear();
    }

    public static string? NameOf(KeyboardKey key) => key switch
    {
        >= KeyboardKey.A and <= KeyboardKey.Z => ((char)('A' + (key - KeyboardKey.A))).ToString(),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((char)('0' + (key - KeyboardKey.Zero))).ToString(),
        >= KeyboardKey.F1 and <= KeyboardKey.F12 => $"F{key - KeyboardKey.F1 + 1}",
        KeyboardKey.Space => "Space",
        KeyboardKey.Enter or KeyboardKey.KpEnter => "Enter",
        KeyboardKey.Tab => "Tab",
        KeyboardKey.Backspace => "Backspace",
        KeyboardKey.Up => "Up",
        KeyboardKey.Down => "Down",
        KeyboardKey.Left => "Left",
        KeyboardKey.Right => "Right",
        _ => null,
    };
}
