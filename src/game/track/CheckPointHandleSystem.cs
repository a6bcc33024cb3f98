namespace Foamride.Game;

/// <summary>
/// Records each checkpoint the player passes: one more checkpoint counted, the pose of its respawn marker
/// and the pose of the level, both as they will be once the turn started last has ended.
/// </summary>
public sealed class CheckPointHandleSystem : GameSystem, IIniting
{
    public void OnInit()
    {
        foreach (var checkPoint in Scene.FindAll<CheckPointComponent>()) checkPoint.OnCheckPointEnter += UpdateActiveCheckPoint;
    }

    private void UpdateActiveCheckPoint(Transform checkPoint)
    {
        gameData.ReceivedCheckpointsCount += 1;
        var properties = gameData.LevelProperites;
        var level = properties.CurrentLevelObject?.Transform;
        CheckPointTransform marker = checkPoint;
        CheckPointTransform levelPose = new(properties.TargetLevelPosition, properties.TargetLevelRotation);

        if (level is not null)
        {
            if (LevelPose.IsUnset(levelPose.Rotation))
            {
                // No turn yet: the level still stands where its copy was placed, and that is its pose here.
                levelPose = level;
            }
            else if (LevelPose.IsUnder(checkPoint, level) && !LevelPose.Same(level.Position, level.Rotation, levelPose.Position, levelPose.Rotation))
            {
                // A turn is running: the marker turns with the level, so it is recorded where it will stand
                // when the level reaches the recorded end pose, not where the turn has carried it so far.
                var (position, rotation) = LevelPose.Carry(marker.Position, marker.Rotation, level.Position, level.Rotation, levelPose.Position, levelPose.Rotation);
                marker = new CheckPointTransform(position, rotation);
            }
        }

        gameData.CheckPointInfo.PlayerTranform = marker;
        gameData.CheckPointInfo.LevelTransform = levelPose;
    }
}
