/*
 * Checks how holding the pointer burns fuel and how the gauge follows the tank. Held frame time
 * gathers in _secs, a full period takes one unit from the tank, and the remainder stays for later.
 * Start builds a run without physics, and the tests then set the pointer, run frames of a chosen
 * length, and read the tank, the slider and _secs.
 */
namespace Foamride.Game.Tests.Riding;

public class FuelControlSystemTests
{
    /// <summary>Frames of 0.025 s against a period of 0.1 s: four frames a unit, no frame ending on a boundary by rounding.</summary>
    private const float FrameTime = 0.025f;

    private static (RidingRun Run, FuelControlSystem Fuel, RidingScene Scene) Start(float period = 0.1f)
    {
        var scene = new RidingScene();
        scene.Add(TestChairs.Player(Vector3.Zero).SceneObject);
        scene.System<UserInputSystem>();
        var fuel = scene.System(new FuelControlSystem().With("_fuelDecreaseSecs", period));
        return (new RidingRun(scene, physics: false), fuel, scene);
    }

    private static float Secs(FuelControlSystem fuel) => (float)fuel.Read("_secs")!;

    [Fact]
    public void HoldingForTwoAndAHalfPeriods_BurnsTwoUnits_AndReleasingKeepsTheHalfPeriodForTheNextHold()
    {
        var (run, fuel, scene) = Start();
        run.Pointer.Held = true;
        run.Frames(10, FrameTime);
        // Ten frames make 0.25 s: two periods of 0.1 are spent, which takes the tank from 100 to
        // 98, and 0.05 is left over.
        Assert.Equal(98, run.Data.FuelStorage.FuelAmount);
        Assert.Equal(0.05f, Secs(fuel), 4);
        Assert.Equal(98f, scene.FuelSlider.Value);

        run.Pointer.Held = false;
        run.Frames(20, FrameTime);
        Assert.Equal(0.05f, Secs(fuel), 4);
        run.Pointer.Held = true;
        run.Frames(1, FrameTime);
        // 0.05 + 0.025 = 0.075 is still short of a period. Two more frames bring it to 0.125, and
        // one unit burns.
        Assert.Equal(98, run.Data.FuelStorage.FuelAmount);
        run.Frames(2, FrameTime);
        Assert.Equal(97, run.Data.FuelStorage.FuelAmount);
    }

    [Fact]
    public void AtMostOneUnitBurnsInAFrame_HoweverLongTheFrame()
    {
        // Each frame of 0.1 s spans ten periods, yet five frames take only five units.
        var (run, _, _) = Start(period: 0.01f);
        run.Pointer.Held = true;
        run.Frames(5, 0.1f);
        Assert.Equal(95, run.Data.FuelStorage.FuelAmount);
    }

    [Fact]
    public void HoldingBurnsOnAnEmptyTank_AndWithControlOff_TheTankStayingAtZero()
    {
        var (run, _, scene) = Start();
        run.Data.EnablePlayerControl = false;
        // Leaves a single unit. The twelve frames below last 0.3 s, about three periods, so the
        // burn goes on after the tank is empty and must not take it below zero.
        run.Data.FuelStorage.ChangeFuelAmount(-99);
        Assert.Equal(1f, scene.FuelSlider.Value);
        run.Pointer.Held = true;
        run.Frames(12, FrameTime);
        Assert.Equal(0, run.Data.FuelStorage.FuelAmount);
        Assert.Equal(0f, scene.FuelSlider.Value);
    }

    [Fact]
    public void TheGauge_StartsAtTheTanksAmount_AndShowsEveryChange()
    {
        var scene = new RidingScene();
        // A value unlike the tank's 100, so the first check proves that starting the system writes
        // the gauge.
        scene.FuelSlider.Value = 13f;
        scene.Add(TestChairs.Player(Vector3.Zero).SceneObject);
        scene.System(new FuelControlSystem());
        var run = new RidingRun(scene, physics: false);
        Assert.Equal(100f, scene.FuelSlider.Value);
        run.Data.FuelStorage.ChangeFuelAmount(-40);
        Assert.Equal(60f, scene.FuelSlider.Value);
        run.Data.FuelStorage.ChangeFuelAmount(25);
        Assert.Equal(85f, scene.FuelSlider.Value);
    }
}
