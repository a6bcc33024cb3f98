namespace Foamride.Game;

/// <summary>What a won race earns by its time; a better medal has a higher value.</summary>
public enum Medal
{
    None = 0,
    Bronze = 1,
    Silver = 2,
    Gold = 3,
}
