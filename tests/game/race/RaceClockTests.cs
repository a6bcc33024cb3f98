/*
 * Runs level 1 with a pointer the test holds, and reads the race time around its two ends, the win
 * and the loss. Each test lets the game run on afterwards and compares the time again, since only
 * extra frames can show that the clock has stopped.
 */
namespace Foamride.Game.Tests.Race;

/// <summary>The race time on the shipped game: from the green light to the player's crossing, frozen after.</summary>
public class RaceClockTests
{
    [Fact]
    public void RaceTime_RunsFromTheGreenLight_ToTheCrossing_AndStaysThere()
    {
        var pointer = new TestPointer { Position = new(270f, 700f) };
        var game = new ShippedGame(1, _ => pointer);
        game.RunFrames(30);
        Assert.Equal(0f, game.Data.RaceTime);

        pointer.Held = true;
        float? startedAt = null, crossedAt = null, timeAtCrossing = null;
        Assert.True(game.RunUntil(() =>
        {
            // Keeps the first moment the race is seen started; until then the right side is null
            // and is tried again.
            startedAt ??= game.Events.RaceIsStarted ? game.Seconds : null;
            if (crossedAt is null && game.Events.LevelIsCompleted) (crossedAt, timeAtCrossing) = (game.Seconds, game.Data.RaceTime);
            return game.State == EGamestate.Victory;
        }, 60 * 90), "level 1 was not won");
        game.RunFrames(60);

        // Whole physics steps of 0.02 s, counted from the frame after the green light.
        Assert.InRange(timeAtCrossing!.Value, crossedAt!.Value - startedAt!.Value - 0.05f, crossedAt.Value - startedAt.Value + 0.02f);
        Assert.Equal(timeAtCrossing.Value, game.Data.RaceTime);
        // IEEERemainder gives the signed distance to the nearest multiple, so a time a hair under
        // a whole step passes as well as one a hair over.
        Assert.Equal(0f, MathF.IEEERemainder(game.Data.RaceTime, 0.02f), 3);
    }

    [Fact]
    public void RaceTime_StopsWhenTheRunIsLost()
    {
        var pointer = new TestPointer { Position = new(270f, 700f) };
        var game = new ShippedGame(1, _ => pointer);
        game.RunFrames(2);
        pointer.Held = true;
        game.RunFrames(120);

        // The loss is posted to the main thread and handled in the next frame, so the time is read
        // only after that frame.
        game.Host.MainThread.Post(_ => game.Events.OnGameFailed!(GameFailType.Hit), null);
        game.RunFrames();
        Assert.Equal(EGamestate.Lose, game.State);
        var atLoss = game.Data.RaceTime;
        game.RunFrames(120);

        Assert.True(atLoss > 1.5f, $"the race ran only {atLoss} s");
        Assert.Equal(atLoss, game.Data.RaceTime);
    }
}
