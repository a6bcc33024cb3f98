namespace Foamride.Game;

/// <summary>The kinds of particle burst the effect system plays.</summary>
public enum EffectType
{
    ExtinguisherPickUp = 0,
    ObjectDestruct = 1,
    ObstacleCollision = 2,
}
