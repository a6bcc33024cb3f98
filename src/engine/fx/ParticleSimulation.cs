namespace Foamride.Engine.Fx;

/// <summary>
/// Advances every active particle system once per frame by the frame's game time (scaled: a time scale of 0
/// freezes them). One per host, added by the first particle system. The renderer draws <see cref="Systems"/>.
/// </summary>
public sealed class ParticleSimulation : IFrameService
{
    private readonly Host host;
    private readonly List<ParticleSystem> systems = new();

    // Particle arrays of destroyed systems by length, for the next system of that size: burst effects are
    // copies of a few templates made and destroyed all game long.
    private readonly Dictionary<int, Stack<Particle[]>> spareArrays = new();
    private const int SparesPerLength = 16;

    public ParticleSimulation(Host host) => this.host = host;

    /// <summary>The host's particle simulation, added on first use.</summary>
    public static ParticleSimulation Of(Host host) => host.GetOrAddFrameService(static h => new ParticleSimulation(h));

    /// <summary>The active systems, in the order they became active.</summary>
    public IReadOnlyList<ParticleSystem> Systems => systems;

    public void Advance(GameTime time)
    {
        var dt = time.FrameDeltaTime;
        for (var i = 0; i < systems.Count; i++) systems[i].Simulate(dt, host.Random);
    }

    // Systems of the old scene leave through their own disable step as they are destroyed.
    public void OnSceneUnloading() { }

    internal void Register(ParticleSystem system)
    {
        if (!systems.Contains(system)) systems.Add(system);
    }

    internal void Unregister(ParticleSystem system) => systems.Remove(system);

    /// <summary>An array of <paramref name="length"/> particles, a spare one if there is one. Its old contents are never read: a system writes a particle before counting it.</summary>
    internal Particle[] Take(int length)
    {
        if (length == 0) return [];
        return spareArrays.TryGetValue(length, out var spares) && spares.Count > 0 ? spares.Pop() : new Particle[length];
    }

    /// <summary>Keeps a destroyed or resized system's array for the next system of its length.</summary>
    internal void GiveBack(Particle[] array)
    {
        if (array.Length == 0) return;
        if (!spareArrays.TryGetValue(array.Length, out var spares)) spareArrays[array.Length] = spares = new Stack<Particle[]>();
        if (spares.Count < SparesPerLength) spares.Push(array);
    }
}
