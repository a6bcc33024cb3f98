namespace Foamride.Game.Tests.Flow.Results;

/// <summary>The failure kind and what came before it say why a run was lost.</summary>
public sealed class LossReasonTests
{
    [Theory]
    // kind, a lose zone entered, the player down after a fall, the reason
    [InlineData(GameFailType.Hit, false, false, LossReason.Crashed)]            // an obstacle with an empty tank
    [InlineData(GameFailType.Hit, true, false, LossReason.Crashed)]
    [InlineData(GameFailType.Stopping, true, false, LossReason.FellOffCourse)]  // a gap or an open edge
    [InlineData(GameFailType.Stopping, true, true, LossReason.FellOffCourse)]   // the thrown chair went over the edge
    [InlineData(GameFailType.Stopping, false, true, LossReason.Crashed)]        // a fall before two checkpoints, or a tank run dry while down
    [InlineData(GameFailType.Stopping, false, false, LossReason.OutOfFuel)]     // the tank ran dry and the chair stopped
    public void TheReason_FollowsTheKind_AndWhatCameBefore(GameFailType kind, bool enteredLoseZone, bool fallen, LossReason reason) =>
        Assert.Equal(reason, LossReasonSystem.Classify(kind, enteredLoseZone, fallen));
}
