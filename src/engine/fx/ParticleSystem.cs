using System.Numerics;
using Foamride.Engine.Platform;

namespace Foamride.Engine.Fx;

/// <summary>
/// A particle emitter, simulated on the CPU in world space (particles stay where they were emitted when the
/// emitter moves on). Each emission cycle lasts <see cref="Duration"/> seconds of game time and emits at
/// <see cref="EmissionRate"/> plus its <see cref="Bursts"/>; a looping system starts the next cycle at once.
/// Particles live in an array of <see cref="MaxParticles"/>, taken from the host's <see cref="ParticleSimulation"/>
/// when the system is created and given back when it is destroyed, so the copies of a burst template that come and
/// go reuse the same arrays; a frame allocates nothing.
/// The <see cref="ParticleSimulation"/> frame service advances every active system.
/// </summary>
public sealed class ParticleSystem : Component, ICreateCallback, IEnableCallback, IDestroyCallback
{
    /// <summary>World gravity, in world units per second squared, that <see cref="GravityModifier"/> scales.</summary>
    public const float Gravity = 9.81f;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 1f;
    public bool Looping;

    /// <summary>Starts playing whenever the system becomes active.</summary>
    public bool PlayOnEnable;

    /// <summary>Seconds a particle lives.</summary>
    public float StartLifetime = 1f;

    /// <summary>World units per second along the emission direction; negative flies backwards.</summary>
    public float StartSpeed = 5f;

    /// <summary>Diameter in world units at birth.</summary>
    public float StartSize = 0.25f;
    public Color StartColor = Color.White;

    /// <summary>Colour at the end of a particle's life; it blends from <see cref="StartColor"/> over its life.</summary>
    public Color EndColor = new(1f, 1f, 1f, 0f);

    /// <summary>Multiples of <see cref="Gravity"/> pulling particles down (world −Y).</summary>
    public float GravityModifier;

    /// <summary>Fraction of its velocity a particle loses per second.</summary>
    public float Drag;

    /// <summary>New particles per second while emitting.</summary>
    public float EmissionRate = 10f;
    public ParticleBurst[] Bursts = [];

    /// <summary>Off: the system keeps playing (its cycle runs, its particles live on) but emits nothing.</summary>
    public bool EmissionEnabled = true;

    public EmitterShape Shape = EmitterShape.Cone;

    /// <summary>World units: the sphere's radius, or the cone's base disc radius.</summary>
    public float ShapeRadius = 0.1f;

    /// <summary>Degrees: the widest a cone's directions stray from forward.</summary>
    public float ShapeAngle = 25f;

    /// <summary>Live particles at most; emission beyond it is dropped.</summary>
    [AtLeast(0)] public int MaxParticles = 200;

    // A long stall is cut to this many cycles rather than emitting every one of them in one frame.
    private const int MaxCyclesPerFrame = 4;

    private Particle[] particles = [];
    private int count;
    private bool emitting;
    private float cycleTime;
    private float emitDebt;

    /// <summary>In an emission cycle (played and not yet stopped or run out).</summary>
    public bool IsEmitting => emitting;

    /// <summary>Emitting or with live particles, this system or any active child system.</summary>
    public bool IsPlaying => IsPlayingSelf || AnyChild(SceneObject, static s => s.IsPlayingSelf);

    public int ParticleCount => count;

    /// <summary>The live particles, for drawing; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    private bool IsPlayingSelf => emitting || count > 0;

    /// <summary>Starts a new emission cycle (with its children's systems) unless it is already emitting.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForEachChild(SceneObject, static s => s.PlaySelf());
    }

    /// <summary>Ends emission; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        StopSelf(clear);
        if (withChildren)
        {
            if (clear) ForEachChild(SceneObject, static s => s.StopSelf(true));
            else ForEachChild(SceneObject, static s => s.StopSelf(false));
        }
    }

    /// <summary>The particle's colour now: <see cref="StartColor"/> blended to <see cref="EndColor"/> over its life.</summary>
    public Color ColorOf(in Particle particle) => Color.Lerp(StartColor, EndColor, particle.Progress);

    void ICreateCallback.OnCreate() => EnsureCapacity();

    void IDestroyCallback.OnDestroyed()
    {
        if (SceneObject.Scene is { } scene) ParticleSimulation.Of(scene.Host).GiveBack(particles);
        particles = [];
        count = 0;
    }

    void IEnableCallback.OnEnabled()
    {
        ParticleSimulation.Of(Host).Register(this);
        if (PlayOnEnable) PlaySelf();
    }

    // Particles belong to the visible object: hiding it ends the effect.
    void IEnableCallback.OnDisabled()
    {
        StopSelf(clear: true);
        if (SceneObject.Scene is { } scene) ParticleSimulation.Of(scene.Host).Unregister(this);
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds, then emits what this stretch of the cycle owes.</summary>
    internal void Simulate(float dt, GameRandom random)
    {
        if (dt <= 0) return;
        EnsureCapacity();
        var pull = new Vector3(0, -Gravity * GravityModifier * dt, 0);
        var keep = MathF.Max(0f, 1f - Drag * dt);
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle into the gap; order does not matter for additive sprites.
                particles[i--] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + pull) * keep;
            p.Position += p.Velocity * dt;
        }
        if (emitting) EmitOver(dt, random);
    }

    private void EmitOver(float dt, GameRandom random)
    {
        var duration = MathF.Max(Duration, 1e-3f);
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var remaining = dt;
        for (var cycles = 0; remaining > 0 && emitting && cycles < MaxCyclesPerFrame;)
        {
            var left = duration - cycleTime;
            var closing = remaining >= left;
            var step = closing ? left : remaining;
            var end = closing ? duration : cycleTime + step;
            if (EmissionEnabled)
            {
                // Half-open stretches [start, end) cover each cycle exactly once; the last stretch of a
                // one-shot cycle also takes a burst set at the very end.
                foreach (var burst in Bursts)
                    if (burst.Time >= cycleTime && (burst.Time < end || (closing && !Looping && burst.Time <= end)))
                        Spawn(burst.Count, origin, rotation, random);
                emitDebt += EmissionRate * step;
                var due = (int)emitDebt;
                emitDebt -= due;
                Spawn(due, origin, rotation, random);
            }
            remaining -= step;
            cycleTime = end;
            if (!closing) continue;
            cycles++;
            cycleTime = 0;
            if (!Looping) emitting = false;
        }
    }

    private void Spawn(int n, Vector3 origin, Quaternion rotation, GameRandom random)
    {
        for (var k = 0; k < n && count < particles.Length; k++)
        {
            var (offset, direction) = SampleShape(random);
            particles[count++] = new Particle
            {
                Position = origin + Vector3.Transform(offset, rotation),
                Velocity = Vector3.Transform(direction, rotation) * StartSpeed,
                Lifetime = MathF.Max(StartLifetime, 1e-3f),
                Size = StartSize,
            };
        }
    }

    /// <summary>A start point and unit direction in the emitter's own axes.</summary>
    private (Vector3 Offset, Vector3 Direction) SampleShape(GameRandom random)
    {
        switch (Shape)
        {
            case EmitterShape.Sphere:
            {
                var direction = RandomUnitVector(random);
                // The cube root spreads the starts evenly through the ball's volume.
                return (direction * (ShapeRadius * MathF.Cbrt(random.Value)), direction);
            }
            case EmitterShape.Cone:
            {
                var around = random.Range(0f, MathF.Tau);
                var r = ShapeRadius * MathF.Sqrt(random.Value);
                var offset = new Vector3(MathF.Cos(around) * r, MathF.Sin(around) * r, 0);
                // Uniform over the cap of directions within the angle.
                var cosMax = MathF.Cos(Mathx.Clamp01(ShapeAngle / 180f) * MathF.PI);
                var cos = random.Range(cosMax, 1f);
                var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
                var spin = random.Range(0f, MathF.Tau);
                return (offset, new Vector3(MathF.Cos(spin) * sin, MathF.Sin(spin) * sin, cos));
            }
            default:
                return (Vector3.Zero, Vector3.UnitZ);
        }
    }

    private static Vector3 RandomUnitVector(GameRandom random)
    {
        var z = random.Range(-1f, 1f);
        var around = random.Range(0f, MathF.Tau);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(around) * r, MathF.Sin(around) * r, z);
    }

    private void PlaySelf()
    {
        if (emitting) return;
        emitting = true;
        cycleTime = 0;
        emitDebt = 0;
    }

    private void StopSelf(bool clear)
    {
        emitting = false;
        if (clear) count = 0;
    }

    private void EnsureCapacity()
    {
        var capacity = Math.Max(MaxParticles, 0);
        if (particles.Length == capacity) return;
        var simulation = ParticleSimulation.Of(Host);
        var resized = simulation.Take(capacity);
        count = Math.Min(count, capacity);
        Array.Copy(particles, resized, count);
        simulation.GiveBack(particles);
        particles = resized;
    }

    // Children's systems on active objects, depth-first; index loops keep the walk free of allocations.
    private static void ForEachChild(SceneObject obj, Action<ParticleSystem> action)
    {
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveInHierarchy) continue;
            var components = child.Components;
            for (var c = 0; c < components.Count; c++)
                if (components[c] is ParticleSystem { IsDestroyed: false } system) action(system);
            ForEachChild(child, action);
        }
    }

    private static bool AnyChild(SceneObject obj, Func<ParticleSystem, bool> test)
    {
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveInHierarchy) continue;
            var components = child.Components;
            for (var c = 0; c < components.Count; c++)
                if (components[c] is ParticleSystem { IsDestroyed: false } system && test(system)) return true;
            if (AnyChild(child, test)) return true;
        }
        return false;
    }
}
