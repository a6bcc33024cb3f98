namespace Foamride.Game;

/// <summary>Why a run was lost.</summary>
public enum GameFailType
{
    Hit = 0,
    Stopping = 1,
}
