namespace Tarvel;

/// <summary>The phases of the game; also the keys of the states' screens.</summary>
public enum EGamestate
{
    Load = 0,
    Game = 1,
    Victory = 2,
    Lose = 3,
}
