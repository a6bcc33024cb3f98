using Foamride.Engine;

namespace Foamride.Game;

/// <summary>A racing chair, the player's or an enemy's: its steering scale and its motion tuning.</summary>
public class Chair : Component
{
    private float _sideSpeed;
    private ChairMotionProperties _chairMotionProperties = new();

    /// <summary>Steering responsiveness and lateral speed scale.</summary>
    public float SideSpeed => _sideSpeed;
    public ChairMotionProperties ChairMotionProperties => _chairMotionProperties;
}
