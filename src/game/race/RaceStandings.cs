namespace Foamride.Game;

/// <summary>
/// Where the player stands in the race: 1 plus the enemy chairs ahead. An enemy that has crossed the finish
/// is ahead for good, in the order of crossing; the others are ahead while they are further along the course.
/// The place becomes final when the player's run ends (its crossing, or the loss of the run).
/// </summary>
public sealed class RaceStandings
{
    public RaceStandings(int enemies) => Racers = enemies + 1;

    /// <summary>The chairs in the race, the player's among them.</summary>
    public int Racers { get; }

    /// <summary>The player's place, 1-based; 0 until first measured.</summary>
    public int Place { get; private set; }

    /// <summary>Enemies across the finish, counted until the place is final.</summary>
    public int FinishedEnemies { get; private set; }

    /// <summary>True once the player's run has ended: nothing changes the place after that.</summary>
    public bool IsFinal { get; private set; }

    /// <summary>An enemy crossed the finish: it stays ahead of the player, whatever the player does later.</summary>
    public void EnemyFinished()
    {
        if (!IsFinal) FinishedEnemies++;
    }

    /// <summary>The place from the enemies not yet across the finish that are further along than the player.</summary>
    public void Measure(int racingEnemiesAhead)
    {
        if (!IsFinal) Place = 1 + FinishedEnemies + racingEnemiesAhead;
    }

    /// <summary>Measures one last time and fixes the place.</summary>
    public void Finalise(int racingEnemiesAhead)
    {
        Measure(racingEnemiesAhead);
        IsFinal = true;
    }
}
