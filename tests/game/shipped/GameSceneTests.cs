/*
 * Loads shipped scene 0 into a test host, runs one frame, and checks through the static Bootstrap
 * and UIManager that the Game state is current, both on a first start and after GameRestart.
 */
namespace Foamride.Game.Tests.Shipped;

public class GameSceneTests
{
    [Fact]
    public void ShippedGameScene_StartsThroughTheStateMachine_IntoGame_WithItsScreenOpen()
    {
        var log = new LogCapture();
        var host = log.CreateHost();
        host.UseSceneData(new AssetLibrary(TestAssets.Shipped, GameAssets.Types));

        host.LoadSceneNow(0);
        host.Frame(TestHost.Frame);

        Assert.Contains("State changed to Game!", log.Infos);
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        Assert.True(UIManager.GetUIScreen(EGamestate.Game).Screen!.ActiveSelf);
        Assert.False(UIManager.GetUIScreen(EGamestate.Load).Screen!.ActiveSelf);
        Assert.NotNull(Camera.MainOf(host.Scene));
    }

    [Fact]
    public void ShippedGameScene_RestartsIntoANewRun()
    {
        var host = TestHost.Create();
        host.UseSceneData(new AssetLibrary(TestAssets.Shipped, GameAssets.Types));
        host.LoadSceneNow(0);
        var first = host.Scene.FindFirst<Bootstrap>();

        Bootstrap.GameRestart(0);
        host.Frame(TestHost.Frame);

        // The local is never reassigned, so if a Bootstrap was found before the restart, this
        // holds only when == counts a component of the replaced scene as null.
        Assert.True(first == null);
        Assert.NotNull(host.Scene.FindFirst<Bootstrap>());
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        Assert.True(host.Settings.HasKey("saveKey"));
    }
}
