using Foamride.Engine;
using Foamride.Engine.Data;
using Foamride.Engine.Render;
using Tarvel;

namespace Foamride.Framework.Tests.Core;

public class GameSceneTests
{
    [Fact]
    public void ShippedGameScene_StartsThroughTheStateMachine_IntoGame_WithItsScreenOpen()
    {
        var log = new CapturedLog();
        var host = new Host(new HostOptions { ThrowCallbackErrors = true, LoggerFactory = log });
        var types = new TypeRegistry(typeof(Bootstrap).Assembly);
        host.UseSceneData(new AssetLibrary(AssetsRoot.Locate(), types));

        host.LoadSceneNow(0);
        host.Frame(0.02f);

        Assert.Contains("State changed to Game!", log.Infos);
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        Assert.True(UIManager.GetUIScreen(EGamestate.Game).Screen!.ActiveSelf);
        Assert.False(UIManager.GetUIScreen(EGamestate.Load).Screen!.ActiveSelf);
        Assert.NotNull(Camera.MainOf(host.Scene));
        Assert.Equal(4, Bootstrap.gameStates.Length);
    }

    [Fact]
    public void ShippedGameScene_RestartsIntoANewRun()
    {
        var host = new Host(new HostOptions { ThrowCallbackErrors = true });
        host.UseSceneData(new AssetLibrary(AssetsRoot.Locate(), new TypeRegistry(typeof(Bootstrap).Assembly)));
        host.LoadSceneNow(0);
        var first = host.Scene.FindFirst<Bootstrap>();

        Bootstrap.GameRestart(0);
        host.Frame(0.02f);

        Assert.True(first == null);
        Assert.NotNull(host.Scene.FindFirst<Bootstrap>());
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        Assert.True(host.Settings.HasKey("saveKey"));
    }
}
