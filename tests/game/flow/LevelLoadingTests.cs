using Foamride.Engine.Fx;

namespace Foamride.Game.Tests.Flow;

public sealed class LevelLoadingTests : IDisposable
{
    private RaceRun run = null!;

    public void Dispose() => run.Dispose();

    private RaceRun Race(int levels, int completed, int next, int seed = TestHost.DefaultSeed)
    {
        run = new RaceRun(scene => scene.FlowSystems(levels: levels), seed).WithProgress(completed, next);
        return run.Start();
    }

    private LevelProperites Level => run.GameData.LevelProperites;

    [Theory]
    [InlineData(3, 0, 1, 1)]
    [InlineData(3, 1, 2, 2)]
    [InlineData(3, 2, 3, 3)]
    [InlineData(6, 5, 6, 6)]   // progress from a longer list, played with one just long enough
    public void WhileSomeLevelIsUnwon_TheSavedNextLevelIsCopied(int levels, int completed, int next, int expected)
    {
        Race(levels, completed, next);

        Assert.Equal((levels, expected), (Level.LevelsCount, Level.CurrentLevelNumber));
        var copy = Level.CurrentLevelObject!;
        Assert.Equal($"Level {expected}", copy.Name);
        Assert.Same(copy, run.Host.Scene.Roots.Single(r => r.Name.StartsWith("Level", StringComparison.Ordinal)));
        Assert.DoesNotContain(copy, run.Scene.Levels); // a copy, not the template
        Assert.Null(copy.Parent);
        Assert.Equal(run.Scene.Levels[expected - 1].Transform.Position, copy.Transform.Position);
        Assert.Equal(next, run.PlayerData.LevelsInfo.CurrentLevelNumber);
        Assert.Empty(run.Log.Warnings);
    }

    [Theory]
    [InlineData(3, 3, 4)]
    [InlineData(5, 5, 6)]      // progress from a longer list, played with a shorter one
    [InlineData(3, 9, 4)]
    public void OnceEveryLevelIsWon_ARandomLevelIsCopied_AndTheSavedNumberStays(int levels, int completed, int next)
    {
        var picks = new HashSet<int>();
        for (var seed = 1; seed <= 40; seed++)
        {
            Race(levels, completed, next, seed);
            Assert.InRange(Level.CurrentLevelNumber, 1, levels);
            Assert.Equal($"Level {Level.CurrentLevelNumber}", Level.CurrentLevelObject!.Name);
            Assert.Equal(next, run.PlayerData.LevelsInfo.CurrentLevelNumber);
            picks.Add(Level.CurrentLevelNumber);
            run.Dispose();
        }
        Assert.Equal(levels, picks.Count); // every level comes up, the last one included
        run = new RaceRun(_ => { });
    }

    [Fact]
    public void OneLevel_AllWon_AlwaysCopiesIt()
    {
        Race(1, 4, 2);

        Assert.Equal("Level 1", Level.CurrentLevelObject!.Name);
    }

    [Theory]
    [InlineData(3, 0, 0, 1)]      // below the list
    [InlineData(3, 0, -4, 1)]
    [InlineData(3, 1, 99, 2)]     // past the list: the level after the won ones
    [InlineData(3, 2, 7, 3)]
    [InlineData(2, 1, 3, 2)]      // a shorter list than the save was made with
    [InlineData(3, -3, 9, 1)]     // a won count below 0 still lands on the list
    public void SavedNumberOutsideTheList_PlaysTheLevelAfterTheWonOnes_AndRepairsTheSave(int levels, int completed, int next, int expected)
    {
        Race(levels, completed, next);

        Assert.Equal(expected, Level.CurrentLevelNumber);
        Assert.Equal($"Level {expected}", Level.CurrentLevelObject!.Name);
        Assert.Equal(expected, run.PlayerData.LevelsInfo.CurrentLevelNumber);
        Assert.Contains(run.Log.Warnings, w => w.Contains($"Saved level number {next} is outside the level list 1..{levels}", StringComparison.Ordinal));
    }

    [Fact]
    public void RepairedSave_GoesOnFromTheRepairedLevel()
    {
        Race(3, 0, 0);
        run.PlaceChairOnFinish();
        run.RunUntil(() => run.State == EGamestate.Victory);

        run.Scene.NextLevelButton.Click();
        run.RunFrames();

        Assert.Equal("Level 2", Level.CurrentLevelObject!.Name);
        Assert.Contains("\"CompletedLevelsCount\":1,\"CurrentLevelNumber\":2", run.SavedDocument, StringComparison.Ordinal);
    }

    [Fact]
    public void CourseComponents_AreThereForTheSystemsAfterTheLoader()
    {
        Race(3, 0, 1);
        run.RunFrames(2);

        // The finish and the lights are part of the copied course; the systems of the Game state found them.
        run.Tap();
        Assert.False(run.Scene.StartWindow.ActiveSelf);
        Assert.Equal(LevelTemplates.Go, run.Host.Scene.FindFirst<TrafficLightsComponent>()!.GreenLight.MainColor);
        run.PlaceChairOnFinish();
        run.RunUntil(() => run.State == EGamestate.Victory);
    }

    [Fact]
    public void Loading_AsksForOneFramePerDisplayRefresh()
    {
        run = new RaceRun(scene => scene.FlowSystems());
        run.Host.Display.VSyncCount = 0;

        run.Start();

        Assert.Equal(1, run.Host.Display.VSyncCount);
    }

    [Fact]
    public void Restart_StopsRunningTweens_WithoutCompletingThem()
    {
        var completed = false;
        run = new RaceRun(scene =>
        {
            scene.FlowSystems();
            scene.System<RestartProbe>(EGamestate.Game);
        }).Start();
        run.RunFrames(2);
        var probe = run.Host.Scene.FindFirst<RestartProbe>()!;
        probe.OnUpdateDo = () =>
        {
            probe.OnUpdateDo = null;
            // Due in this frame's tween pass, which comes after the per-frame callbacks and before the reload.
            Tweener.Of(run.Host).ScaleTo(run.Scene.PlayerObject.Transform, new System.Numerics.Vector3(2f), 0f, () => completed = true);
            Bootstrap.GameRestart(0);
        };

        run.RunFrames(2);

        Assert.Equal(2, run.Loads);
        Assert.False(completed);
    }
}

/// <summary>A system that runs a hook in its per-frame call.</summary>
public sealed class RestartProbe : GameSystem, IUpdating
{
    public Action? OnUpdateDo;
    public void OnUpdate() => OnUpdateDo?.Invoke();
}
