using System.Numerics;

namespace Foamride.Engine.Input;

/// <summary>What a pointer source reports once per frame: the primary button (or first touch) and its screen position in pixels.</summary>
public readonly record struct PointerSample(bool Held, Vector2 Position);

/// <summary>Where the pointer comes from: the window, a script file, or a test.</summary>
public interface IPointerSource
{
    /// <summary>Called once at the start of each frame, with the number of the frame about to run.</summary>
    PointerSample Sample(long frame);
}

/// <summary>No pointer: never held, at the screen's origin.</summary>
public sealed class NoPointer : IPointerSource
{
    public static readonly NoPointer Instance = new();
    public PointerSample Sample(long frame) => default;
}
