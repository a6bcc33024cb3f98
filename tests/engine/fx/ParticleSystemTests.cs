/*
 * Drives ParticleSystem components with fixed frame steps and checks how many particles live,
 * where they are and when a system counts as playing. The Emitter helper builds a quiet point
 * emitter that each test then configures. A test calls Play, advances the host by whole frames and
 * reads the state, so the expected numbers follow from step length, burst times and lifetimes. A
 * particle is born at the end of a step with age zero and first ages in the next frame, which
 * matters for the counts.
 */
using System.Numerics;
using Foamride.Engine.Fx;

namespace Foamride.Engine.Tests.Fx;

public class ParticleSystemTests
{
    private const float Dt = 0.1f;

    /// <summary>
    /// Turns off steady emission and the spread of the shape, so a test gets only the bursts it
    /// asks for. The setup runs after these defaults and may override them. With a parent, the
    /// object is not added to the scene here: it enters with its parent, so the caller must add the
    /// root.
    /// </summary>
    private static ParticleSystem Emitter(Host host, Action<ParticleSystem> setup, Transform? parent = null)
    {
        var obj = new SceneObject("emitter");
        var system = obj.AddComponent<ParticleSystem>();
        system.EmissionRate = 0;
        system.Shape = EmitterShape.Point;
        setup(system);
        if (parent is not null) obj.Transform.SetParent(parent, keepWorldPose: false);
        else host.Scene.Add(obj);
        return system;
    }

    /// <summary>
    /// Five particles are born in frame 1 and reach ages 0.1 and 0.2 in the next two frames. Frame
    /// 4 would make them 0.3, beyond the lifetime of 0.25, so the count drops to 0. The burst at
    /// 0.55 falls into frame 6 and lasts three frames likewise.
    /// </summary>
    [Fact]
    public void OneShot_FiresEachBurstOnce_ParticlesDieAtTheirLifetime_ThenStopsPlaying()
    {
        var host = TestHost.Create();
        var system = Emitter(host, s =>
        {
            s.Duration = 1f;
            s.StartLifetime = 0.25f;
            s.Bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.55f, 3)];
        });
        system.Play();

        var counts = new List<int>();
        for (var i = 0; i < 9; i++)
        {
            host.Frame(Dt);
            counts.Add(system.ParticleCount);
        }

        Assert.Equal([5, 5, 5, 0, 0, 3, 3, 3, 0], counts);
        Assert.True(system.IsPlaying); // still inside its one-second cycle
        // Nine frames cover 0.9 s of the cycle. Two more pass the full second, and with no
        // particles left the system ends.
        host.RunFrames(2, Dt);
        Assert.False(system.IsPlaying);
        Assert.False(system.IsEmitting);
    }

    /// <summary>
    /// Separates emitting from playing: Stop ends new bursts at once, but IsPlaying stays true
    /// while particles live.
    /// </summary>
    [Fact]
    public void Looping_RepeatsItsBursts_UntilStopped_ThenPlaysOnUntilTheLastParticleDies()
    {
        var host = TestHost.Create();
        var system = Emitter(host, s =>
        {
            s.Duration = 0.5f;
            s.Looping = true;
            s.StartLifetime = 0.55f;
            s.Bursts = [new ParticleBurst(0f, 2)];
        });
        system.Play();

        host.RunFrames(7, Dt); // cycles began in frames 1 and 6; the first pair died in frame 7
        Assert.Equal(2, system.ParticleCount);
        // The 47 frames so far span many cycles of 0.5 s, so a system that did not loop would have
        // ended long ago.
        host.RunFrames(40, Dt);
        Assert.True(system.IsPlaying);

        system.Stop();
        Assert.True(system.IsPlaying);
        // The last pair was born in frame 46 and outlives its 0.55 s in frame 52. Seven more
        // frames reach frame 54, and the burst due in frame 51 must not come, or two particles
        // would remain.
        host.RunFrames(7, Dt);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    /// <summary>
    /// The burst at time zero falls into the disabled stretch and is not made up later. After
    /// switching on, 20 per second over 0.5 s gives 10, where a late burst would make it 15. The
    /// lifetime of 10 s keeps deaths out of the count.
    /// </summary>
    [Fact]
    public void EmissionOff_EmitsNothingButKeepsPlaying_AndOnAgainEmitsAtTheRate()
    {
        var host = TestHost.Create();
        var system = Emitter(host, s =>
        {
            s.Looping = true;
            s.Duration = 2f;
            s.EmissionRate = 20f;
            s.StartLifetime = 10f;
            s.Bursts = [new ParticleBurst(0f, 5)];
            s.EmissionEnabled = false;
        });
        system.Play();

        host.RunFrames(5, Dt);
        Assert.Equal(0, system.ParticleCount);
        Assert.True(system.IsPlaying);

        system.EmissionEnabled = true;
        host.RunFrames(5, Dt);
        Assert.Equal(10, system.ParticleCount);
    }

    /// <summary>
    /// Builds three nested systems: the parent, an active child and a hidden grandchild. They enter
    /// the scene together when the root is added.
    /// </summary>
    [Fact]
    public void Play_StartsActiveChildSystems_AndIsPlayingWaitsForThem()
    {
        var host = TestHost.Create();
        var root = new SceneObject("effect");
        var parent = root.AddComponent<ParticleSystem>();
        parent.EmissionRate = 0;
        parent.Duration = 0.2f;
        parent.StartLifetime = 0.1f;
        parent.Bursts = [new ParticleBurst(0f, 1)];
        var child = Emitter(host, s =>
        {
            s.Duration = 0.2f;
            s.StartLifetime = 1f;
            s.Bursts = [new ParticleBurst(0f, 1)];
        }, root.Transform);
        var hidden = Emitter(host, s => s.Bursts = [new ParticleBurst(0f, 1)], child.Transform);
        // Must be inactive before Play, because Play decides then which children to start.
        hidden.SceneObject.SetActive(false);
        host.Scene.Add(root);

        parent.Play();
        Assert.True(child.IsEmitting);
        Assert.False(hidden.IsEmitting);

        host.RunFrames(5, Dt);
        Assert.False(parent.IsEmitting);
        Assert.Equal(0, parent.ParticleCount);
        Assert.True(parent.IsPlaying); // the child's particle lives on
        // The child's particle is born in frame 1 and lives 1 s. Twelve frames in total take it
        // past that, and only then does the parent stop playing.
        host.RunFrames(7, Dt);
        Assert.False(parent.IsPlaying);

        // Without children only the parent restarts, although the child is active.
        parent.Play(withChildren: false);
        Assert.True(parent.IsEmitting);
        Assert.False(child.IsEmitting);
    }

    /// <summary>
    /// The emitter moves far away after the burst. A particle that followed it would land near x =
    /// 50, while one in world space goes from 1 to 1 + 4 * 0.1 = 1.4.
    /// </summary>
    [Fact]
    public void PointEmitter_FiresAlongItsForwardAxis_ParticlesFallAndStayInWorldSpace()
    {
        var host = TestHost.Create();
        var system = Emitter(host, s =>
        {
            s.StartSpeed = 4f;
            s.GravityModifier = 1f;
            s.StartLifetime = 5f;
            s.Bursts = [new ParticleBurst(0f, 1)];
        });
        system.Transform.Position = new Vector3(1, 2, 3);
        system.Transform.Rotate(Vector3.UnitY, 90f); // forward is now +X
        system.Play();

        host.Frame(Dt);
        var born = system.Particles[0];
        Assert.Equal(new Vector3(1, 2, 3), born.Position);
        Assert.Equal(4f, born.Velocity.X, 4);

        system.Transform.Position = new Vector3(50, 0, 0);
        host.Frame(Dt);
        var moved = system.Particles[0];
        // Gravity has acted for one step only, since the frame of birth does not move the
        // particle. The last argument is the number of decimals compared.
        Assert.Equal(-ParticleSystem.Gravity * Dt, moved.Velocity.Y, 4);
        Assert.Equal(1f + 4f * Dt, moved.Position.X, 4);
    }

    /// <summary>
    /// Draws 300 particles and tests each against the limits of its shape, then checks that they
    /// really spread out. MaxParticles is raised to the burst size so that the cap does not cut the
    /// sample.
    /// </summary>
    [Theory]
    [InlineData(EmitterShape.Sphere)]
    [InlineData(EmitterShape.Cone)]
    public void Shapes_KeepStartsAndDirectionsInsideTheShape(EmitterShape shape)
    {
        var host = TestHost.Create();
        var system = Emitter(host, s =>
        {
            s.Shape = shape;
            s.ShapeRadius = 0.5f;
            s.ShapeAngle = 30f;
            s.StartSpeed = 1f;
            s.StartLifetime = 10f;
            s.MaxParticles = 300;
            s.Bursts = [new ParticleBurst(0f, 300)];
        });
        system.Play();
        host.Frame(1e-4f); // barely moved since birth

        Assert.Equal(300, system.ParticleCount);
        var spread = 0f;
        foreach (var p in system.Particles)
        {
            var direction = Vector3.Normalize(p.Velocity);
            // The small tolerance covers rounding and the tiny step at speed 1.
            Assert.InRange(p.Position.Length(), 0f, 0.5f + 1e-3f);
            if (shape == EmitterShape.Cone)
            {
                // Cone particles start on a flat disc across the forward axis and fly at most 30
                // degrees away from it.
                Assert.InRange(MathF.Abs(p.Position.Z), 0f, 1e-3f);
                Assert.InRange(Mathx.Angle(Vector3.UnitZ, direction), 0f, 30.01f);
            }
            else
            {
                // Sphere particles fly outward: the direction must not point back towards the
                // centre.
                Assert.True(Vector3.Dot(direction, p.Position) >= 0);
            }
            spread = MathF.Max(spread, Mathx.Angle(Vector3.UnitZ, direction));
        }
        // The widest angle must come close to the limit of the shape, 30 degrees for the cone and
        // 180 for the sphere. If every particle flew along one line, the range checks alone could
        // still pass.
        Assert.True(spread > (shape == EmitterShape.Cone ? 20f : 150f)); // not all along one line
    }

    /// <summary>
    /// A burst of 10 is cut to the cap of 4. Deactivating the object takes effect without another
    /// frame: the particles are gone and the simulation no longer lists the system.
    /// </summary>
    [Fact]
    public void Emission_StopsAtMaxParticles_AndHidingTheObjectClearsThem()
    {
        var host = TestHost.Create();
        var system = Emitter(host, s =>
        {
            s.MaxParticles = 4;
            s.StartLifetime = 10f;
            s.Bursts = [new ParticleBurst(0f, 10)];
        });
        system.Play();
        host.Frame(Dt);
        Assert.Equal(4, system.ParticleCount);

        system.SceneObject.SetActive(false);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
        Assert.DoesNotContain(system, ParticleSimulation.Of(host).Systems);
    }

    /// <summary>
    /// Both copies have the same MaxParticles. Particles left over from the first would show in the
    /// second as a count above 2 or as positions near x = 100.
    /// </summary>
    [Fact]
    public void ACopyOfADestroyedCopysSize_StartsEmpty_AndEmitsOnlyItsOwnParticles()
    {
        var host = TestHost.Create();
        var template = new SceneObject("burst");
        var burst = template.AddComponent<ParticleSystem>();
        burst.EmissionRate = 0;
        burst.Shape = EmitterShape.Point;
        burst.StartLifetime = 5f;
        burst.MaxParticles = 8;
        burst.Bursts = [new ParticleBurst(0f, 6)];

        // Instantiate is given a component here and returns the matching component of the copied
        // object.
        var first = host.Scene.Instantiate(burst);
        first.Transform.Position = new Vector3(100, 0, 0);
        first.Play();
        host.RunFrames(3, Dt);
        Assert.Equal(6, first.ParticleCount);
        host.Scene.Destroy(first.SceneObject);
        host.Frame(Dt);

        var second = host.Scene.Instantiate(burst);
        Assert.Equal(0, second.ParticleCount);
        Assert.True(first.Particles.IsEmpty);
        // Uses another burst size than the first copy's 6, so that the count tells whose particles
        // these are.
        second.Bursts = [new ParticleBurst(0f, 2)];
        second.Play();
        host.Frame(Dt);

        Assert.Equal(2, second.ParticleCount);
        foreach (var p in second.Particles)
        {
            Assert.Equal(Vector3.Zero, p.Position);
            Assert.Equal(0f, p.Age); // emitted at the end of this frame's step
        }
    }
}
