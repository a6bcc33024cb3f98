using Microsoft.Extensions.Logging;

namespace Foamride.Game.Tests.Ghost;

/// <summary>
/// The ghost on the shipped game, headless: a bot's win is kept, and the same bot on the same seed rides the
/// same run again beside a ghost that stands where its chair stood, frame for frame: on a straight course
/// (level 1) and through the turns of the level around the chair and its checkpoints (level 3).
/// </summary>
public class GhostRideTests
{
    private const int FrameLimit = 60 * 90;

    private sealed record Ride(List<Vector3> Chair, List<Vector3?> Ghost, int Frames, float RaceTime, Vector3 End, int Place, GhostSystem System);

    private static Ride RideLevel(int level, GhostStore store)
    {
        var game = new ShippedGame(level, host => new AutoPlayer(host), beforeLoad: host => host.AddFrameService(store));
        var chair = new List<Vector3>();
        var ghost = new List<Vector3?>();
        GhostSystem? system = null;
        var frames = 0;
        var won = game.RunUntil(() =>
        {
            frames++;
            system ??= game.Host.Scene.FindFirst<GhostSystem>();
            chair.Add(game.Player!.Transform.Position);
            ghost.Add(system?.GhostChair is { SceneObject.ActiveInHierarchy: true } g ? g.Position : null);
            return game.State == EGamestate.Victory;
        }, FrameLimit);
        Assert.True(won, $"the bot did not win level {level}: {game.Ride}");
        return new Ride(chair, ghost, frames, game.Data.RaceTime, game.Player!.Transform.Position, game.Data.PlayerPlace, system!);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void TheGhost_StandsWhereTheRecordedChairStood_AndChangesNothingOfTheRun(int level)
    {
        var log = new LogCapture();
        var store = new GhostStore(null, new MemorySettingsStore(), log.CreateLogger("test"));

        var first = RideLevel(level, store);
        Assert.Null(first.System.Best);
        Assert.All(first.Ghost, g => Assert.Null(g));
        var kept = store.Load(level, first.System.LevelHash);
        Assert.NotNull(kept);
        Assert.Equal(first.RaceTime, kept.RaceTime);

        var second = RideLevel(level, store);
        Assert.Same(kept, second.System.Best);
        // The same run: nothing of the ghost reaches the chair, the physics, the bot or the race.
        Assert.Equal((first.Frames, first.RaceTime, first.End, first.Place), (second.Frames, second.RaceTime, second.End, second.Place));
        Assert.Equal(first.Chair, second.Chair);

        var shown = 0;
        for (var frame = 0; frame < second.Frames; frame++)
        {
            if (second.Ghost[frame] is not { } ghost) continue;
            shown++;
            Assert.True(Vector3.Distance(ghost, first.Chair[frame]) < 1e-3f, $"frame {frame}: ghost at {ghost}, the recorded chair at {first.Chair[frame]}");
        }
        // From the green light to the crossing: most of the run.
        Assert.True(shown > kept.Poses.Count * 60 / 50 * 9 / 10, $"the ghost rode {shown} frames of {kept.Poses.Count} steps");

        // Not faster: the kept run stays.
        Assert.Same(kept, store.Load(level, kept.LevelHash));
        Assert.Empty(log.Warnings);
    }
}
