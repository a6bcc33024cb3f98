/*
 * Runs the shipped scene data through a test host, as an end-to-end check that the real assets
 * start the framework and survive a restart. The type registry is built from Bootstrap's assembly,
 * and scene data must be set on the host before LoadSceneNow. Results are then read through the
 * static Bootstrap and UIManager.
 */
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
        var log = new LogCapture();
        var host = log.CreateHost();
        var types = new TypeRegistry(typeof(Bootstrap).Assembly);
        host.UseSceneData(new AssetLibrary(TestAssets.Shipped, types));

        host.LoadSceneNow(0);
        host.Frame(TestHost.Frame);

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
        var host = TestHost.Create();
        host.UseSceneData(new AssetLibrary(TestAssets.Shipped, new TypeRegistry(typeof(Bootstrap).Assembly)));
        host.LoadSceneNow(0);
        var first = host.Scene.FindFirst<Bootstrap>();

        // The restart only requests the load, so a frame has to run before the new Bootstrap can
        // be found.
        Bootstrap.GameRestart(0);
        host.Frame(TestHost.Frame);

        Assert.True(first == null);
        Assert.NotNull(host.Scene.FindFirst<Bootstrap>());
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        // No save was made by hand here: the key exists because the restart writes the progress.
        Assert.True(host.Settings.HasKey("saveKey"));
    }
}
