/*
 * Feeds named keys into level 2 of the shipped game through TestKeys and checks what they change.
 * RidingLevel2 brings the game to a run under way; a test then queues a key, runs frames so that
 * it is sampled, and looks at the outcome. A restart shows as a new game.Data object, so two of
 * the tests keep the old one and compare references.
 */
using Foamride.Engine.Input;

namespace Foamride.Game.Tests.Race;

/// <summary>The race's keys on the shipped game: R restarts the level with the progress as it was, and only while a race is on.</summary>
public class RaceKeysTests
{
    /// <summary>Keys pressed by the test: each name goes down in the next frame.</summary>
    private sealed class TestKeys : IKeySource
    {
        private readonly List<string> pending = new();

        public void Press(params string[] keys) => pending.AddRange(keys);

        /// <summary>
        /// Hands the queue over once: a key counts as going down in one frame only, and a name
        /// queued twice enters the set once.
        /// </summary>
        public void Sample(long frame, ISet<string> wentDown)
        {
            foreach (var key in pending) wentDown.Add(key);
            pending.Clear();
        }
    }

    private static (ShippedGame Game, TestKeys Keys, TestPointer Pointer) RidingLevel2(int frames)
    {
        var pointer = new TestPointer { Position = new(270f, 700f) };
        var game = new ShippedGame(2, _ => pointer);
        var keys = new TestKeys();
        game.Host.Keys.Source = keys;
        game.RunFrames(2);
        pointer.Held = true;
        game.RunFrames(frames);
        return (game, keys, pointer);
    }

    [Theory]
    [InlineData("R")]
    [InlineData("r")]
    public void R_DuringTheRace_ReloadsTheSameLevel_AndSavesTheProgressUnchanged(string key)
    {
        var (game, keys, pointer) = RidingLevel2(150);
        var before = game.Settings.GetString(ShippedGame.SaveKey);
        var run = game.Data;
        Assert.True(game.Data.RaceTime > 1f, $"the race ran only {game.Data.RaceTime} s");

        // Released first, as a pointer still held could start the reloaded race and move its time
        // off zero.
        pointer.Held = false;
        keys.Press(key, key);
        game.RunFrames(3);

        Assert.NotSame(run, game.Data);
        Assert.Equal(EGamestate.Game, game.State);
        Assert.Equal("Level 2", game.Level!.Name);
        Assert.Equal(0f, game.Data.RaceTime);
        Assert.False(game.Events.RaceIsStarted, "the new run waits behind the lights again");
        Assert.Equal(before, game.Settings.GetString(ShippedGame.SaveKey));
        // Two such lines are expected, one from the first start and one from the restart; a double
        // restart would make three.
        Assert.Equal(1, game.Log.Lines.Count(l => l.Message.Contains("State changed to Game", StringComparison.Ordinal)) - 1);
    }

    [Theory]
    [InlineData("lost")]
    [InlineData("finished")]
    [InlineData("other key")]
    public void R_OutsideARace_OrAnotherKey_RestartsNothing(string when)
    {
        var (game, keys, _) = RidingLevel2(60);
        var key = "R";
        switch (when)
        {
            case "lost":
                game.Host.MainThread.Post(_ => game.Events.OnGameFailed!(GameFailType.Hit), null);
                game.RunFrames();
                Assert.Equal(EGamestate.Lose, game.State);
                break;
            case "finished":
                // Past the line the win is the player's: a restart would throw it away.
                game.Events.LevelIsCompleted = true;
                break;
            default:
                key = "T";
                break;
        }
        var run = game.Data;
        var system = RaceKeysSystem.Of(game.Host)!;

        keys.Press(key);
        game.RunFrames(3);

        Assert.Same(run, game.Data);
        // With the other key the race is still on and a restart may be allowed, so this check and
        // the next bind only the lost and finished cases.
        Assert.False(system.CanRestart && when != "other key");
        // RestartLevel is the left operand and so is called in all three cases; the run must
        // therefore be compared before this line.
        Assert.False(system.RestartLevel() && when != "other key");
    }

    [Fact]
    public void RAndAnotherRestartInTheSameFrame_RestartOnce()
    {
        var (game, keys, _) = RidingLevel2(30);
        var system = RaceKeysSystem.Of(game.Host)!;
        var saves = 0;
        // Subscribed once the ride is under way, so that saves made while loading are not counted.
        Bootstrap.OnSaveEvent += () => saves++;

        Assert.True(system.RestartLevel());
        keys.Press("R");
        game.RunFrames(2);

        Assert.Equal(1, saves);
        Assert.Equal(EGamestate.Game, game.State);
    }

    [Fact]
    public void G_HidesTheGhost_AndShowsItAgain_AndTheChoiceIsKept()
    {
        var (game, keys, _) = RidingLevel2(30);
        Assert.True(GhostStore.For(game.Host).Shown);

        keys.Press("G");
        game.RunFrames(1);
        Assert.False(GhostStore.For(game.Host).Shown);
        Assert.Equal("hidden", game.Settings.GetString(GhostStore.OptionKey));

        // A frame has run in between, because two presses queued together would reach the game as
        // one.
        keys.Press("G");
        game.RunFrames(1);
        Assert.True(GhostStore.For(game.Host).Shown);
        Assert.Equal("shown", game.Settings.GetString(GhostStore.OptionKey));
    }
}
