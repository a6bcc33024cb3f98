using Foamride.Game;

namespace Tarvel;

/// <summary>The data of one scene run, shared by the systems.</summary>
public sealed class GameData
{
    /// <summary>The player chair's speed as a fraction of its current top speed (0 standing, 1 full).</summary>
    public float NormalizedPlayerSpeed;

    /// <summary>While true, the player's acceleration input changes <see cref="NormalizedPlayerSpeed"/>.</summary>
    public bool EnablePlayerControl;

    /// <summary>The player's place in the race, 1-based; 0 means no place.</summary>
    public int PlayerPlace;

    /// <summary>Seconds of game time from the green light to the player's crossing of the finish; it stops when the run is lost.</summary>
    public float RaceTime;

    public LevelProperites LevelProperites;

    /// <summary>Checkpoints the player has passed in this run.</summary>
    public int ReceivedCheckpointsCount;

    public CheckPointInfo CheckPointInfo;
    public FuelStorage FuelStorage;

    public GameData()
    {
        LevelProperites = new LevelProperites();
        FuelStorage = new FuelStorage(100, 100);
    }
}
