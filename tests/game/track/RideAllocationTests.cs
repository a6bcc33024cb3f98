using Foamride.Engine.Fx;
using ParticleEffect = Foamride.Game.ParticleEffectHandleSystem.ParticleEffect;

namespace Foamride.Game.Tests.Track;

/// <summary>
/// What a ride does again and again (bends, pick-up bursts) allocates nothing once the level is loaded. Each
/// test first does the same kind of thing once, unmeasured: the runtime makes some things at their first use
/// in a process (an equality comparer, a cached delegate), which the game pays once, not at every bend.
/// </summary>
[Collection(AllocationCollection.Name)]
public class RideAllocationTests
{
    [Fact]
    public void ABend_FromItsTriggerToTheEndOfItsTurn_AllocatesNothing()
    {
        var scene = new TrackScene();
        scene.Road(new Vector3(0f, 0f, -10f), 0f, 200f);
        scene.Turn(new Vector3(0f, 0f, 4f), 5f);
        scene.Turn(new Vector3(0f, 0f, 16f), -5f);
        scene.Turn(new Vector3(0f, 0f, 28f), 5f);
        var host = new CourseHost(scene.Build);
        host.Start();
        scene.Rider.Speed = 10f;
        Func<bool> turning = () => scene.Turns.IsTurning, straight = () => !scene.Turns.IsTurning;
        for (var bend = 0; bend < 2; bend++) Assert.True(host.RunUntil(turning, 200) && host.RunUntil(straight, 200), $"bend {bend} never turned");

        var before = GC.GetAllocatedBytesForCurrentThread();
        var turned = host.RunUntil(turning, 200) && host.RunUntil(straight, 200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(turned, "the last bend never turned");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void PickUpBursts_AsManyAtOnceAsTheCourseHasPickUps_AllocateNothing()
    {
        const int PickUps = 4;
        var scene = new GameTestScene();
        for (var i = 0; i < PickUps; i++) scene.Course(new SceneObject($"Pick-up {i}")).AddComponent<HandpickedItem>();
        scene.State(EGamestate.Game);
        scene.System<ParticleEffectHandleSystem>(EGamestate.Game).With("_particleEffects", new[]
        {
            new ParticleEffect { EffectType = EffectType.ExtinguisherPickUp, ParticleSystem = Burst("Sparkle") },
            // No prop on this course asks for chips: their copy is made at the request, and plays once unmeasured.
            new ParticleEffect { EffectType = EffectType.ObjectDestruct, ParticleSystem = Burst("Chips") },
        });
        scene.Start();
        var request = scene.Shared<GameEvents>().OnEffectCreated!;
        request(EffectType.ObjectDestruct, Vector3.Zero);
        scene.RunFrames(60);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < PickUps; i++) request(EffectType.ExtinguisherPickUp, new Vector3(i, 1f, 0f));
        scene.RunFrames(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(PickUps, scene.Host.Scene.FindAllIncludingInactive<ParticleSystem>().Count(s => s.Name == "Sparkle"));
        Assert.Empty(scene.Host.Scene.FindAll<ParticleSystem>());
    }

    /// <summary>A burst of 0.1 s whose particles live 0.2 s: over well within a second.</summary>
    private static ParticleSystem Burst(string name)
    {
        var system = new SceneObject(name).AddComponent<ParticleSystem>();
        system.Duration = 0.1f;
        system.StartLifetime = 0.2f;
        system.EmissionRate = 0f;
        system.Bursts = [new ParticleBurst(0f, 5)];
        return system;
    }
}
