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

    internal void Sample(long frame)
    {
        var sample = Source.Sample(frame);
        WentDown = sample.Held && !Held;
        WentUp = !sample.Held && Held;
        Held = sample.Held;
        Position = sample.Position;
    }
}
