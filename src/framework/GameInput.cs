namespace Tarvel;

/// <summary>The input of the current frame, written once per frame by the input system.</summary>
public sealed class GameInput
{
    /// <summary>World x the player steers towards (the x of the course point under the pointer).</summary>
    public float TargetPositionX;

    /// <summary>True while the primary pointer button is held: the extinguisher fires.</summary>
    public bool Accelerate;
}
