namespace Foamride.Game;

/// <summary>
/// One won race, as the victory screen shows it and later rewards read it: the level (its place in the
/// level list), the race time in seconds, the player's place among the chairs (0 on a course without enemy
/// chairs: no race, no place), the medal the time earned, and whether the time beat the stored best on this
/// level (a first win always does).
/// </summary>
public sealed record FinishedRace(int Level, float RaceTime, int Place, Medal Medal, bool BeatBest);
