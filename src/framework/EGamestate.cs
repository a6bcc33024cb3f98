namespace Tarvel;

/// <summary>The phases of the game; also the keys of the states' screens.</summary>
public enum EGamestate
{
    Load = 0,
    Game = 1,
    Victory = 2,
    Lose = 3,

    /// <summary>
    /// The shop's screen: opened over the screen of the state the game is in (before the race, or after a
    /// win) and closed again, without a state of its own.
    /// </summary>
    Shop = 4,

    /// <summary>
    /// The level list's screen: opened over the game screen before the race starts and closed again,
    /// without a state of its own.
    /// </summary>
    LevelList = 5,
}
