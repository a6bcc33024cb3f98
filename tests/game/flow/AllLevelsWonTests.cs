/*
 * Plays a three-level race to victory and checks whether the notice takes the place of the victory
 * root. The scene callback in the constructor fills the notice, button and root fields, which the
 * test reads once the run has ended. The stored key, the replay plan and the saved progress are
 * all set before the run starts, so the win is judged against them.
 */
namespace Foamride.Game.Tests.Flow;

/// <summary>The notice that every level is won: after the first win of the last unwon level, once ever.</summary>
public sealed class AllLevelsWonTests : IDisposable
{
    private readonly RaceRun run;
    private SceneObject notice = null!;
    private SceneObject victoryRoot = null!;
    private UiButton continueButton = null!;

    public AllLevelsWonTests()
    {
        run = new RaceRun(scene =>
        {
            scene.FlowSystems(levels: 3);
            notice = new SceneObject("AllLevelsWon");
            // Starts hidden, so an active notice after the win shows that the run opened it.
            notice.SetActive(false);
            scene.AddRoot(notice);
            var button = new SceneObject("ContinueButton");
            button.Transform.SetParent(notice.Transform);
            continueButton = button.AddComponent<UiButton>();
            victoryRoot = scene.NextLevelButton.SceneObject.Parent!;
            scene.System<AllLevelsWonSystem>(EGamestate.Victory)
                .With("_notice", notice).With("_continueButton", continueButton).With("_victoryRoot", victoryRoot);
        });
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// With three levels, (2, 3) wins the third and brings the count to 3, while (1, 2) only
    /// reaches 2 and (3, 4) had all three before the race.
    /// </summary>
    [Theory]
    [InlineData(2, 3, false, false, true)]
    [InlineData(1, 2, false, false, false)]   // levels remain
    [InlineData(3, 4, false, false, false)]   // won before
    [InlineData(2, 3, true, false, false)]    // a replay's win counts for nothing
    [InlineData(2, 3, false, true, false)]    // shown once already
    public void TheNotice_OpensOnTheFirstWinOfTheLastLevel_Only(int won, int next, bool replay, bool shownBefore, bool opens)
    {
        if (shownBefore) run.Settings.SetString(AllLevelsWonSystem.ShownKey, "shown");
        if (replay) RunPlan.For(run.Host).ReplayLevel = 3;
        run.WithProgress(won, next).Start().RunFrames(2);
        run.PlaceChairOnFinish();
        run.RunUntil(() => run.State == EGamestate.Victory);

        Assert.Equal(opens, notice.ActiveSelf);
        // Exactly one of the two may be showing, otherwise the notice and the victory buttons
        // would overlap or both be missing.
        Assert.Equal(!opens, victoryRoot.ActiveSelf);
        Assert.Equal(opens || shownBefore, run.Settings.HasKey(AllLevelsWonSystem.ShownKey));
        if (!opens) return;

        continueButton.Click();
        run.RunFrames();
        Assert.False(notice.ActiveSelf);
        Assert.True(victoryRoot.ActiveSelf);
        Assert.Equal(1, run.Loads); // the victory screen's own buttons go on from here
    }
}
