/*
 * Sends effect requests through the shared OnEffectCreated event and checks the particle copies
 * that ParticleEffectHandleSystem shows for them. Start puts the table of kinds and templates into
 * the system and starts the scene; only then may Request be used. Copies are found by name: one
 * that is playing is active, one that has finished is put away inactive and used again for the
 * next request of its kind. The tests follow that cycle through duplicates in the table, kinds it
 * lacks, copies made at load and copies destroyed from outside.
 */
using System.Numerics;
using Foamride.Engine;
using Foamride.Engine.Fx;
using Foamride.Game.Tests.Support;
using Tarvel;
using ParticleEffect = Foamride.Game.ParticleEffectHandleSystem.ParticleEffect;

namespace Foamride.Game.Tests.Track;

public class ParticleEffectTests
{
    private readonly GameTestScene scene = new();

    /// <summary>A short burst: 0.1 s of emission, particles living 0.2 s. Turned, so the copies' identity rotation shows.</summary>
    private static ParticleSystem Burst(string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        var system = obj.AddComponent<ParticleSystem>();
        system.Duration = 0.1f;
        system.StartLifetime = 0.2f;
        // No steady emission: the five particles of the burst at time 0 are all there are, which
        // makes the particle count exact.
        system.EmissionRate = 0f;
        system.Bursts = [new ParticleBurst(0f, 5)];
        return system;
    }

    private static ParticleEffect Entry(EffectType kind, ParticleSystem template) => new() { EffectType = kind, ParticleSystem = template };

    private InitWitness Start(params ParticleEffect[] table)
    {
        scene.State(EGamestate.Game);
        scene.System<ParticleEffectHandleSystem>(EGamestate.Game).With("_particleEffects", table);
        // Registered after the effect system, so its init count tells whether the systems later in
        // the state still start.
        var witness = scene.System<InitWitness>(EGamestate.Game);
        scene.Start();
        return witness;
    }

    /// <summary>
    /// The event has no handler until the effect system has started, so a request before Start
    /// would throw.
    /// </summary>
    private void Request(EffectType kind, Vector3 at) => scene.Shared<GameEvents>().OnEffectCreated!.Invoke(kind, at);

    /// <summary>
    /// Finds active objects only, so a copy that is put away does not count. The template has the
    /// same name but is not in the scene.
    /// </summary>
    private List<ParticleSystem> Copies(string name) => scene.Host.Scene.FindAll<ParticleSystem>().Where(s => s.Name == name).ToList();

    [Fact]
    public void ThreeRequestsInOneFrame_MakeThreeCopiesWhereAsked_EachRemovedOnceItHasFinished()
    {
        Start(Entry(EffectType.ObjectDestruct, Burst("Chips")));
        var places = new[] { new Vector3(1, 1, 1), new Vector3(2, 1, 1), new Vector3(3, 1, 1) };

        foreach (var at in places) Request(EffectType.ObjectDestruct, at);
        scene.RunFrames(5);

        var copies = Copies("Chips");
        // Sorted by X because the search promises no order; the three places were chosen with
        // rising X.
        Assert.Equal(places, copies.Select(c => c.Transform.Position).Order(Comparer<Vector3>.Create((a, b) => a.X.CompareTo(b.X))));
        Assert.All(copies, c => Assert.Equal(Quaternion.Identity, c.Transform.Rotation));
        Assert.All(copies, c => Assert.Null(c.Transform.Parent));
        Assert.All(copies, c => Assert.True(c.IsPlaying));

        scene.RunFrames(15); // 0.1 s of emission and 0.2 s of the last particles' lives, and a frame to notice

        Assert.Empty(Copies("Chips"));
    }

    [Fact]
    public void ARequestForAKindTheTableLacks_MakesNothing_AndReportsNothing()
    {
        Start(Entry(EffectType.ObjectDestruct, Burst("Chips")));

        // The table holds ObjectDestruct only, so this kind has no template to copy.
        Request(EffectType.ObstacleCollision, Vector3.Zero);
        scene.RunFrames();

        Assert.Empty(scene.Host.Scene.FindAll<ParticleSystem>());
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void AKindNamedTwice_IsLogged_TheFirstEntryKept_AndTheStatesLaterSystemsStillStart()
    {
        var witness = Start(
            Entry(EffectType.ObjectDestruct, Burst("Chips")),
            Entry(EffectType.ObjectDestruct, Burst("Dust")),
            Entry(EffectType.ExtinguisherPickUp, Burst("Sparkle")));

        Request(EffectType.ObjectDestruct, Vector3.Zero);
        Request(EffectType.ExtinguisherPickUp, Vector3.Zero);

        Assert.Equal(1, witness.Inits);
        Assert.Contains(scene.Log.Errors, e => e.Contains("ObjectDestruct", StringComparison.Ordinal));
        // Counted without running a frame, so the copies must be made during the request itself.
        // Dust, the second entry for the same kind, is not used.
        Assert.Equal((1, 0, 1), (Copies("Chips").Count, Copies("Dust").Count, Copies("Sparkle").Count));
    }

    [Fact]
    public void AFinishedCopy_IsShownAgainForTheNextRequestOfItsKind_WhereAsked_WithAFreshBurst()
    {
        Start(Entry(EffectType.ObjectDestruct, Burst("Chips")), Entry(EffectType.ExtinguisherPickUp, Burst("Sparkle")));
        Request(EffectType.ObjectDestruct, Vector3.One);
        scene.RunFrames();
        var first = Copies("Chips").Single();
        // 20 frames are 0.4 s, more than the 0.3 s the burst needs, so the copy is put away by
        // now.
        scene.RunFrames(20);
        Assert.Empty(Copies("Chips"));

        // The other kind asks first, while a finished Chips copy lies ready, and must get a
        // Sparkle all the same.
        Request(EffectType.ExtinguisherPickUp, Vector3.Zero);
        Request(EffectType.ObjectDestruct, new Vector3(4, 0, 2));
        scene.RunFrames();

        var again = Copies("Chips").Single();
        Assert.Same(first, again);
        Assert.Equal(new Vector3(4, 0, 2), again.Transform.Position);
        // All five particles are back, so the copy was restarted and does not carry on from its
        // finished state.
        Assert.Equal(5, again.ParticleCount);
        Assert.Single(Copies("Sparkle"));
        // Hidden objects are searched as well, which shows that no second copy was made.
        Assert.Single(scene.Host.Scene.FindAllIncludingInactive<ParticleSystem>(), s => s.Name == "Chips");
    }

    [Fact]
    public void TheCopiesTheCoursesPickUpsCanNeedAtOnce_AreMadeHiddenAtLoad_AndServeTheirRequests_OnlyOneMoreIsMadeMidRide()
    {
        const int PickUps = 3;
        // The items must be in the course before Start, since the number of copies to prepare is
        // settled at load.
        for (var i = 0; i < PickUps; i++) scene.Course(new SceneObject($"Pick-up {i}")).AddComponent<HandpickedItem>();
        Start(Entry(EffectType.ExtinguisherPickUp, Burst("Sparkle")), Entry(EffectType.ObjectDestruct, Burst("Chips")));
        var made = scene.Host.Scene.FindAllIncludingInactive<ParticleSystem>().Where(s => s.Name == "Sparkle").ToList();

        Assert.Equal(PickUps, made.Count);
        Assert.Empty(Copies("Sparkle"));
        Assert.DoesNotContain(scene.Host.Scene.FindAllIncludingInactive<ParticleSystem>(), s => s.Name == "Chips");

        // The loop includes PickUps itself and so makes four requests for three prepared copies.
        for (var i = 0; i <= PickUps; i++) Request(EffectType.ExtinguisherPickUp, new Vector3(i, 1, 0));
        scene.RunFrames();

        var playing = Copies("Sparkle");
        Assert.Equal(PickUps + 1, playing.Count);
        Assert.All(playing, c => Assert.True(c.IsPlaying));
        // Three of the four playing copies are the prepared ones, so the fourth was made on
        // request.
        Assert.Equal(PickUps, playing.Count(made.Contains));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACopyDestroyedBySomethingElse_PlayingOrPutAway_IsForgotten_AndTheNextRequestMakesAWholeOne(bool finishedFirst)
    {
        Start(Entry(EffectType.ObjectDestruct, Burst("Chips")));
        Request(EffectType.ObjectDestruct, Vector3.Zero);
        scene.RunFrames();
        var first = Copies("Chips").Single();
        // After 20 frames the copy is inactive and waiting for reuse; without them it is destroyed
        // while playing.
        if (finishedFirst) scene.RunFrames(20);

        scene.Host.Scene.DestroyImmediate(first.SceneObject);
        // Gives the system frames in which it meets the destroyed copy, where a stale reference
        // would log an error.
        scene.RunFrames(2);
        Request(EffectType.ObjectDestruct, Vector3.One);
        scene.RunFrames();

        var next = Copies("Chips").Single();
        Assert.NotSame(first, next);
        Assert.True(next.IsPlaying);
        Assert.Empty(scene.Log.Errors);
    }
}
