namespace Foamride.Game.Tests.Track;

/// <summary>A second turn trigger met while the first turn still runs.</summary>
public class TrackTurnOverlapTests
{
    [Theory]
    [InlineData(40f, 30f)]
    [InlineData(40f, -40f)] // the second undoes the first's angle: the two together leave a shift, no turn
    [InlineData(-60f, -90f)]
    [InlineData(90f, 120f)] // together more than 180 degrees: still the way both turn, not the short way back
    public void TriggerMidTurn_JoinsTheRunningTurn_AndEndsWhereBothTurnsInARowWould(float first, float second)
    {
        var scene = new TrackScene();
        scene.Road(new Vector3(0f, 0f, -10f), 0f, 200f);
        var firstTrigger = scene.Turn(new Vector3(0f, 0f, 3f), first);
        var secondTrigger = scene.Turn(new Vector3(0f, 0f, 5f), second);
        var host = new CourseHost(scene.Build);
        host.Start();
        var level = scene.Level.Transform;
        var properties = scene.Data.LevelProperites;

        // Where the level ends if the first turn runs to its end and the second is then turned about its
        // trigger where that end pose leaves it.
        var firstPivot = firstTrigger.Transform.Position;
        var afterFirst = Poses.RotateAbout(level.Position, firstPivot, first);
        var secondPivot = afterFirst + Vector3.Transform(secondTrigger.Transform.LocalPosition, Poses.AboutUp(first));
        var expectedPosition = Poses.RotateAbout(afterFirst, secondPivot, second);
        var expectedRotation = Poses.AboutUp(first + second);

        var secondMet = false;
        var turnedWhenMet = 0f;
        secondTrigger.OnRotationChanged += (_, _, _) =>
        {
            secondMet = true;
            // Within a frame's step of the first turn's progress (less than 180 degrees either way).
            turnedWhenMet = Mathx.DeltaAngle(0f, level.EulerAngles.Y);
        };
        Assert.True(host.RunUntil(() => scene.Turns.IsTurning, 200));
        Assert.True(host.RunUntil(() => secondMet, 60));
        Assert.True(scene.Turns.IsTurning, "the second trigger came after the first turn had ended; move it closer");
        Poses.Near(expectedPosition, properties.TargetLevelPosition, 1e-3f, "target position");
        Poses.Near(expectedRotation, properties.TargetLevelRotation, 0.01f, "target rotation");

        // From here on the level moves smoothly: no frame jumps, and the lean stays within its bound.
        var frames = 0;
        var lastPosition = level.Position;
        var lastRotation = level.Rotation;
        var turnedSoFar = 0f;
        while (scene.Turns.IsTurning && frames++ < 600)
        {
            host.RunFrames(1);
            Assert.InRange(properties.LevelDeltaRotation, -1f, 1f);
            var step = Poses.AngleBetween(lastRotation, level.Rotation);
            turnedSoFar += step;
            Assert.True(step < 2.5f, $"frame {frames}: the level turned {step} degrees at once");
            Assert.True(Vector3.Distance(lastPosition, level.Position) < 0.5f, $"frame {frames}: the level jumped from {lastPosition} to {level.Position}");
            lastPosition = level.Position;
            lastRotation = level.Rotation;
        }

        Assert.False(scene.Turns.IsTurning);
        Assert.Equal(0f, properties.LevelDeltaRotation);
        Poses.Near(expectedPosition, level.Position, 1e-3f, "level position");
        Poses.Near(expectedRotation, level.Rotation, 0.01f, "level rotation");
        Poses.Near(level.Position, properties.TargetLevelPosition, 1e-4f, "target position at the end");
        // Turned the way both angles go, not back round the short way.
        var remaining = MathF.Abs(first + second - turnedWhenMet);
        Assert.True(MathF.Abs(turnedSoFar - remaining) < 2f, $"turned {turnedSoFar} degrees after the second trigger, expected about {remaining}");
    }
}
