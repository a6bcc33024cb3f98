/*
 * Checks how the first press starts the race: the traffic lights switch to go, the start prompt
 * disappears and GameStartingSystem removes itself. Race only builds the run and stores it; each
 * test starts it and normally lets a few frames pass before tapping. The variants take away lamps
 * or lights, hold the pointer from the beginning, or press again later.
 */
namespace Foamride.Game.Tests.Track;

public sealed class RaceStartTests : IDisposable
{
    private RaceRun run = null!;

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Does not start the run, so a test can still set up the pointer before the first frame.
    /// </summary>
    private RaceRun Race(Func<int, SceneObject>? level = null)
    {
        run = new RaceRun(scene => scene.FlowSystems(level: level));
        return run;
    }

    /// <summary>
    /// Looked up anew on each use, so it works only while the component exists in the scene.
    /// </summary>
    private TrafficLightsComponent Lights => run.Host.Scene.FindFirst<TrafficLightsComponent>()!;
    private Color[] LitColors => Lights.DisableLights.Select(l => l.MainColor).ToArray();

    [Fact]
    public void WithoutAPress_TheLightsKeepTheirLook_AndThePromptStays()
    {
        Race().Start();

        // Two full seconds or more without a press would show a start that runs on a timer.
        run.RunFrames(120);

        Assert.Equal([LevelTemplates.Red, LevelTemplates.Amber], LitColors);
        Assert.Equal(LevelTemplates.Unlit, Lights.GreenLight.MainColor);
        Assert.True(run.Scene.StartWindow.ActiveSelf);
    }

    [Fact]
    public void FirstPress_SwitchesTheLightsToGo_HidesThePrompt_AndRemovesTheSystem()
    {
        Race().Start();
        run.RunFrames(3);
        var system = run.Host.Scene.FindFirst<GameStartingSystem>()!;

        run.Tap();

        Assert.Equal([LevelTemplates.Off, LevelTemplates.Off], LitColors);
        Assert.Equal(LevelTemplates.Go, Lights.GreenLight.MainColor);
        Assert.False(run.Scene.StartWindow.ActiveSelf);
        Assert.True(system == null); // destroyed at the end of the press frame
    }

    [Fact]
    public void PointerHeldSinceTheLevelLoaded_StartsTheRace_AtTheFirstMomentOfRiding()
    {
        Race();
        run.Pointer.Held = true; // down in the first frame, while the Game state's update list is still deferred
        run.Start();
        // The held pointer is not acted on during the start itself; the frames below bring the
        // first update that sees it.
        Assert.False(run.Events.RaceIsStarted);

        run.RunFrames(2);

        Assert.True(run.Events.RaceIsStarted);
        Assert.False(run.Scene.StartWindow.ActiveSelf);
        Assert.Equal(LevelTemplates.Go, Lights.GreenLight.MainColor);
    }

    [Fact]
    public void LaterPresses_ChangeNothing()
    {
        Race().Start();
        run.RunFrames(2);
        run.Tap();
        // Whatever happens to the lamps and the prompt afterwards is left alone by later presses.
        foreach (var lamp in Lights.DisableLights) lamp.MainColor = LevelTemplates.Red;
        Lights.GreenLight.MainColor = LevelTemplates.Unlit;
        // The prompt and the lamps are set by hand to looks the first press had removed, so that a
        // second reaction would be visible.
        run.Scene.StartWindow.SetActive(true);

        run.Tap();
        run.Tap();

        Assert.Equal([LevelTemplates.Red, LevelTemplates.Red], LitColors);
        Assert.Equal(LevelTemplates.Unlit, Lights.GreenLight.MainColor);
        Assert.True(run.Scene.StartWindow.ActiveSelf);
    }

    [Fact]
    public void NoLitLamps_OnlyTheGreenLampChanges()
    {
        // Zero lit lamps leave DisableLights empty, while the green lamp is still there.
        Race(n => LevelTemplates.Course(n, litLamps: 0)).Start();
        run.RunFrames(2);

        run.Tap();

        Assert.Empty(Lights.DisableLights);
        Assert.Equal(LevelTemplates.Go, Lights.GreenLight.MainColor);
        Assert.False(run.Scene.StartWindow.ActiveSelf);
    }

    [Fact]
    public void LevelWithoutLights_OnlyHidesThePrompt()
    {
        Race(n => LevelTemplates.Course(n, lights: false)).Start();
        run.RunFrames(2);

        run.Tap();

        Assert.Null(run.Host.Scene.FindFirst<TrafficLightsComponent>());
        Assert.False(run.Scene.StartWindow.ActiveSelf);
        // Missing lights are an accepted level layout, so the press must not log an error about
        // them.
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void LightsDestroyedBeforeThePress_CountAsAbsent()
    {
        Race().Start();
        run.RunFrames(2);
        // Copied before the component goes, because the lamps cannot be reached through Lights
        // afterwards.
        var lamps = Lights.DisableLights.ToArray();
        run.Host.Scene.DestroyImmediate(Lights);

        run.Tap();

        // Only the component was destroyed; the lamps live on and keep their colours because
        // nothing refers the press to them.
        Assert.Equal([LevelTemplates.Red, LevelTemplates.Amber], lamps.Select(l => l.MainColor));
        Assert.False(run.Scene.StartWindow.ActiveSelf);
    }

    [Fact]
    public void EachLampHasItsOwnMaterial_SoOnlyTheListedLampsChange()
    {
        Race().Start();
        var bystander = run.Host.Scene.CreateObject("Street lamp").AddComponent<MeshRenderer>();
        // The same red as a listed lamp, so a material shared by colour would turn this one off as
        // well.
        bystander.MainColor = LevelTemplates.Red;
        run.RunFrames(2);

        run.Tap();

        Assert.Equal(LevelTemplates.Red, bystander.MainColor);
    }
}
