namespace Foamride.Game.Tests.Flow;

public sealed class PlaceTextTests : IDisposable
{
    private RaceRun run = null!;

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The flow's scene with the enemy system and the place read-out; each level holds enemies at the given
    /// distances along the course. The enemies race from the green light (the player never moves here).
    /// </summary>
    private RaceRun Race(params float[] enemyZ)
    {
        run = new RaceRun(scene =>
        {
            scene.FlowSystems(levels: 1, level: n =>
            {
                var level = LevelTemplates.Course(n);
                // Beside the player's lane, so that a chair coming from behind passes it.
                foreach (var z in enemyZ) TestEnemies.Enemy(new Vector3(2f, 1f, z), $"Enemy at {z}").Transform.SetParent(level.Transform);
                return level;
            });
            scene.System<PlayerPlaceSystem>(EGamestate.Game);
            scene.System<EnemiesMovementSystem>(EGamestate.Game)
                .With("_speed", 10f)
                .With("_chaseDistance", 100f)
                .With("_speedMultiplier", 1f);
        });
        run.Start();
        run.RunFrames(3);
        return run;
    }

    [Fact]
    public void TheGameScreen_ShowsThePlaceAmongTheChairs_AndFollowsItWhenAnEnemyPasses()
    {
        Race(-3f, -40f);
        Assert.Equal("1/3", run.Scene.GamePlaceText.Text);

        run.Tap();
        run.RunUntil(() => run.GameData.PlayerPlace == 2, limit: 120);
        run.RunFrames(1);
        Assert.Equal("2/3", run.Scene.GamePlaceText.Text);
    }

    [Fact]
    public void AnEnemyFirstAcrossTheLine_LeavesTheRaceOn_AndThePlayersCrossingWinsSecondPlace()
    {
        Race(LevelTemplates.FinishZ - 4f, -40f);
        run.Tap();
        run.RunUntil(() => run.GameData.PlayerPlace == 2, limit: 300);
        run.RunFrames(300);
        Assert.Equal(EGamestate.Game, run.State);

        run.PlaceChairOnFinish();
        run.RunUntil(() => run.State == EGamestate.Victory, limit: 300);
        Assert.Equal("YOU ARE 2", run.Scene.VictoryPlaceText.Text);
    }

    [Fact]
    public void ALostRun_ShowsThePlaceItWasLostIn()
    {
        Race(5f, 8f, -10f);
        run.InNextFrame(() => run.Events.OnGameFailed?.Invoke(GameFailType.Hit));
        Assert.Equal(EGamestate.Lose, run.State);
        Assert.Equal("YOU ARE 3", run.Scene.LosePlaceText.Text);
    }

    [Fact]
    public void WithoutEnemies_ThePlayerIsFirst_AndTheLossScreenNamesNoPlace()
    {
        Race();
        Assert.Equal(1, run.GameData.PlayerPlace);
        Assert.Equal("", run.Scene.GamePlaceText.Text); // ridden alone: no race, no place read-out
        var authored = run.Scene.LosePlaceText.Text;
        run.InNextFrame(() => run.Events.OnGameFailed?.Invoke(GameFailType.Hit));
        Assert.Equal(EGamestate.Lose, run.State);
        // No enemy chairs, no race: the place line stays as authored.
        Assert.Equal(authored, run.Scene.LosePlaceText.Text);
    }
}
