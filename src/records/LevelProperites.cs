using System.Numerics;
using Foamride.Engine;

namespace Foamride.Game;

/// <summary>The current level's object and the targets of the running track turn.</summary>
public sealed class LevelProperites
{
    /// <summary>The instance of the current level, made from its template; moved and rotated by track turns.</summary>
    public SceneObject? CurrentLevelObject;
    public int LevelsCount;

    /// <summary>1-based number of the level being played.</summary>
    public int CurrentLevelNumber;

    /// <summary>Rotation the level object will have when the running turn ends (all zero until a turn sets it).</summary>
    public Quaternion TargetLevelRotation;
    public Vector3 TargetLevelPosition;

    /// <summary>How fast the level is turning now, signed, in [-1, 1]; 0 when no turn runs.</summary>
    public float LevelDeltaRotation;
}
