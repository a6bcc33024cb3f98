using System.Numerics;

namespace Foamride.Engine.Input;

/// <summary>The pointer as the game reads it during one frame. Positions are screen pixels, origin top-left.</summary>
public sealed class PointerInput
{
    public IPointerSource Source { get; set; } = NoPointer.Instance;

    public bool Held { get; private set; }
    public bool WentDown { get; private set; }
    public bool WentUp { get; private set; }
    public Vector2 Position { get; private set; }

    /// <summary>
    /// True while the current press began over a widget that takes the pointer (a button, a panel that blocks
    /// it): the whole hold belongs to the UI, and the game leaves it alone (it does not ride, steer or start).
    /// </summary>
    public bool OnUi { get; private set; }

    /// <summary>Whether a screen point is over a widget that takes the pointer; set by the UI service.</summary>
    internal Func<Vector2, bool>? IsOverUi { get; set; }

    internal void Sample(long frame)
    {
        var sample = Source.Sample(frame);
        WentDown = sample.Held && !Held;
        WentUp = !sample.Held && Held;
        Held = sample.Held;
        Position = sample.Position;
        if (WentDown) OnUi = IsOverUi?.Invoke(Position) ?? false;
        else if (!Held) OnUi = false;
    }
}
