namespace Foamride.Game;

/// <summary>Why a run was lost, as the player sees it.</summary>
public enum LossReason
{
    /// <summary>The tank ran dry and the chair stopped.</summary>
    OutOfFuel,

    /// <summary>An obstacle threw the rider (too early for a checkpoint, or with an empty tank).</summary>
    Crashed,

    /// <summary>The chair went into a gap or over an open edge (a lose zone).</summary>
    FellOffCourse,
}
