namespace Foamride.Game;

/// <summary>The poses saved at the last checkpoint passed, copied by value.</summary>
public struct CheckPointInfo
{
    /// <summary>Pose of the checkpoint's respawn point.</summary>
    public CheckPointTransform PlayerTranform;

    /// <summary>Pose the level object was turning towards when the checkpoint was passed.</summary>
    public CheckPointTransform LevelTransform;
}
