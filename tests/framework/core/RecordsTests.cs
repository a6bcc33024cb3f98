/*
 * Checks the plain data records without starting the framework: their starting values, the limits
 * on fuel changes and the conversion of a transform into a checkpoint pose. Fuel is clamped when
 * it changes, not when the storage is created, and handlers are told the clamped amount.
 */
using System.Numerics;
using Foamride.Engine;
using Foamride.Game;
using Tarvel;

namespace Foamride.Framework.Tests.Core;

public class RecordsTests
{
    [Fact]
    public void FreshRecords_HaveTheirStartingValues()
    {
        var data = new GameData();
        Assert.Equal((100, 0f, false, 0, 0), (data.FuelStorage.FuelAmount, data.NormalizedPlayerSpeed, data.EnablePlayerControl, data.PlayerPlace, data.ReceivedCheckpointsCount));
        data.FuelStorage.ChangeFuelAmount(1);
        Assert.Equal(100, data.FuelStorage.FuelAmount); // the tank is full: its maximum is 100 too
        Assert.Null(data.LevelProperites.CurrentLevelObject);
        Assert.Equal((0, 0, 0f, default(Quaternion)), (data.LevelProperites.LevelsCount, data.LevelProperites.CurrentLevelNumber, data.LevelProperites.LevelDeltaRotation, data.LevelProperites.TargetLevelRotation));
        var player = new PlayerData();
        Assert.Equal((0, 1, 0), (player.LevelsInfo.CompletedLevelsCount, player.LevelsInfo.CurrentLevelNumber, player.BoughtItems.BoughtItemsID.Count));
    }

    /// <summary>
    /// The row with delta 0 shows that handlers are called even if the amount stays the same. The
    /// int.MaxValue row guards against overflow: 50 + int.MaxValue wraps to a negative number in 32
    /// bits, which would clamp to 0 and not to 100.
    /// </summary>
    [Theory]
    [InlineData(100, 0, -1, 0)]
    [InlineData(100, 90, 30, 100)]
    [InlineData(100, 100, 0, 100)]
    [InlineData(100, 50, -20, 30)]
    [InlineData(100, 50, int.MaxValue, 100)]
    [InlineData(100, 50, int.MinValue, 0)]
    public void ChangeFuelAmount_ClampsToTheTank_AndNotifiesEveryTime(int max, int start, int delta, int expected)
    {
        var fuel = new FuelStorage(max, start);
        var seen = new List<int>();
        fuel.OnFuelAmountChanged += seen.Add;

        fuel.ChangeFuelAmount(delta);

        Assert.Equal(expected, fuel.FuelAmount);
        Assert.Equal([expected], seen);
    }

    [Fact]
    public void FuelStorage_TakesItsStartAmountUnclamped_AndChangesWithoutHandlers()
    {
        var fuel = new FuelStorage(100, 150);
        Assert.Equal(150, fuel.FuelAmount);
        // A change of 0 is enough to bring 150 down to 100, since the clamp applies to the
        // resulting sum. No handler is attached, so this also covers raising the event with no
        // listeners.
        fuel.ChangeFuelAmount(0);
        Assert.Equal(100, fuel.FuelAmount);
    }

    [Fact]
    public void CheckPointTransform_FromATransform_TakesTheWorldPose()
    {
        var parent = new SceneObject("parent");
        // The parent's offset keeps world and local position apart: the child lies 2 units from
        // (10, 0, 0), which cannot be its local (0, 0, 2) under whatever rotation.
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Mathx.AngleAxis(90, Vector3.UnitY);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);

        // The implicit conversion is what is being tested, so the declared type must stay
        // explicit; with var this would just be the transform.
        CheckPointTransform pose = child.Transform;

        Assert.Equal(child.Transform.Position, pose.Position);
        Assert.Equal(child.Transform.Rotation, pose.Rotation);
        Assert.NotEqual(child.Transform.LocalPosition, pose.Position);
    }
}
