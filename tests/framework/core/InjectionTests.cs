/*
 * Checks which offered object injection puts into a system's fields: the last one in the list that
 * fits the field's type. Two tests call InjectionsInstaller.Process directly on hand-made lists;
 * the others start a scene through FrameworkHost and compare the probe's fields with the static
 * list in Bootstrap. That list is shared by the whole process, so these tests rely on not running
 * in parallel.
 */
using Foamride.Engine;
using Foamride.Game;
using Tarvel;

namespace Foamride.Framework.Tests.Core;

public class InjectionTests
{
    public interface IShape;
    public class Shape : IShape;
    public sealed class Circle : Shape;
    public sealed class Square : Shape;

    public class BaseWithFields : GameSystem
    {
        /// <summary>
        /// A GameData is among the offered entries, so a null here shows that the field was
        /// skipped, not that nothing fitted.
        /// </summary>
        private GameData? privateOfBase = null;
        protected Shape? protectedOfBase;
        public GameData? PrivateOfBase => privateOfBase;
    }

    public sealed class Fields : BaseWithFields
    {
        public IShape? AnyShape;
        private Circle? circle = null;
        /// <summary>
        /// Accepts an entry of any type, so it ends up with whatever is offered last, here a
        /// string.
        /// </summary>
        public object? Anything;
        public Square? Untouched = null;
        public Circle? Circle => circle;
        public Shape? ProtectedOfBase => protectedOfBase;
    }

    [Fact]
    public void EveryFieldGetsTheLastFittingEntry_PrivateFieldsOfBasesAreSkipped_UnfitFieldsAreLeft()
    {
        var system = new Fields();
        var (c1, s1, c2, data) = (new Circle(), new Shape(), new Circle(), new GameData());

        // Order decides the result: AnyShape could take c1, s1 or c2 and gets c2, as the last of
        // them. The circle field passes over s1, which is a Shape but no Circle.
        new InjectionsInstaller().Process([system], [c1, data, s1, c2, "last"]);

        Assert.Same(c2, system.AnyShape);
        Assert.Same(c2, system.Circle);
        Assert.Same(c2, system.ProtectedOfBase);
        Assert.Equal("last", system.Anything);
        Assert.Null(system.Untouched);
        Assert.Null(system.PrivateOfBase);
    }

    [Fact]
    public void EmptyOfferedEntry_FailsThePass()
    {
        // Assert.Throws wants exactly ArgumentException, so a derived type such as
        // ArgumentNullException would fail the test. The valid Circle ahead of the null does not
        // save the pass.
        Assert.Throws<ArgumentException>(() => new InjectionsInstaller().Process([new Fields()], [new Circle(), null!]));
    }

    [Fact]
    public void AdditionalConfigAsset_WinsOverTheBootstrapsConfig()
    {
        var kit = new FrameworkScene().FourStates();
        var extra = new GameConfig { AssetName = "extra" };
        kit.AdditionalInjections = [extra];
        var system = kit.System<GameProbe>(EGamestate.Game);

        // Build is handed over as a method and runs only when the scene loads, so the extra config
        // and the probe must be added to the kit before Start.
        new FrameworkHost(null, kit.Build).Start();

        Assert.Same(extra, system.GameConfigField);
    }

    [Fact]
    public void LastOffered_IsTheObjectInjectionGivesAFieldOfThatType_OrNullWhenNoneFits()
    {
        var kit = new FrameworkScene().FourStates();
        var system = kit.System<GameProbe>(EGamestate.Game);
        new FrameworkHost(null, kit.Build).Start();

        Assert.Same(system.GameDataField, Bootstrap.LastOffered<GameData>());
        Assert.Same(system.GameConfigField, Bootstrap.LastOffered<GameConfig>());
        // Every record is an object: the newest offered one (the events, offered last) wins.
        Assert.Same(Bootstrap.ItemsToInject[^1], Bootstrap.LastOffered<object>());
        Assert.IsType<GameEvents>(Bootstrap.LastOffered<object>());
        Assert.Null(Bootstrap.LastOffered<Circle>());
    }

    [Fact]
    public void AfterManyRuns_SystemsHoldTheNewestRecords_AndTheOfferedListHoldsOneOfEachKind()
    {
        GameProbe? current = null;
        var kits = new List<FrameworkScene>();
        var host = new FrameworkHost(null, () =>
        {
            var kit = new FrameworkScene().FourStates();
            current = kit.System<GameProbe>(EGamestate.Game);
            // Set on each new probe, so each run restarts itself; a hook on the first probe alone
            // would give just one restart.
            current.OnUpdateDo = () => Bootstrap.GameRestart(0);
            kits.Add(kit);
            return kit.Build();
        });
        host.Start();
        var firstData = current!.GameDataField;
        host.RunFrames(4); // each run restarts in its second frame, the first one that updates

        var kinds = Bootstrap.ItemsToInject.Select(i => i.GetType()).ToArray();
        // Compares order as well as content. A list that kept growing would hold entries from all
        // three runs instead of five.
        Assert.Equal([typeof(PlayerData), typeof(GameConfig), typeof(GameData), typeof(GameInput), typeof(GameEvents)], kinds);
        // One kit from Start, plus one for each restart, in frames 2 and 4.
        Assert.Equal(3, kits.Count);
        Assert.NotSame(firstData, current.GameDataField);
        Assert.Same(Bootstrap.ItemsToInject.OfType<GameData>().Single(), current.GameDataField);
        Assert.Same(kits[^1].Config, current.GameConfigField);
    }
}
