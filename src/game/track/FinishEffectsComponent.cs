using Foamride.Engine;
using Foamride.Engine.Fx;

namespace Foamride.Game;

/// <summary>The particle effects placed at the finish, started when the race ends.</summary>
public sealed class FinishEffectsComponent : Component
{
    private ParticleSystem[] _effects = [];

    public IReadOnlyList<ParticleSystem> Effects => _effects;
}
