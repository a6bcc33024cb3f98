using System.Numerics;
using Foamride.Engine.Input;

namespace Foamride.TestKit;

/// <summary>A pointer a test holds, releases and moves by hand; the host samples it at the start of each frame.</summary>
public sealed class TestPointer : IPointerSource
{
    public bool Held { get; set; }

    /// <summary>Screen position in pixels, origin top left.</summary>
    public Vector2 Position { get; set; }

    public PointerSample Sample(long frame) => new(Held, Position);
}
