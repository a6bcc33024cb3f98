namespace Foamride.Game;

/// <summary>
/// The time targets of one level, seconds of race time, authored on the level's root object: a run that
/// finishes within a target earns its medal. Gold is the fastest, so the targets rise from gold to bronze.
/// </summary>
public sealed class LevelMedals : Component
{
    [Required, Positive] private float _goldTime = 60f;
    [Required, Positive, Above(nameof(_goldTime))] private float _silverTime = 75f;
    [Required, Positive, Above(nameof(_silverTime))] private float _bronzeTime = 90f;

    public float GoldTime => _goldTime;
    public float SilverTime => _silverTime;
    public float BronzeTime => _bronzeTime;

    /// <summary>The best medal whose target the time meets; a target met to the hundredth counts. No time (0 or less) earns none.</summary>
    public Medal For(float raceTime)
    {
        if (!(raceTime > 0f) || RaceTimeText.Hundredths(raceTime) is not { } time) return Medal.None;
        if (time <= RaceTimeText.Hundredths(_goldTime)) return Medal.Gold;
        if (time <= RaceTimeText.Hundredths(_silverTime)) return Medal.Silver;
        if (time <= RaceTimeText.Hundredths(_bronzeTime)) return Medal.Bronze;
        return Medal.None;
    }
}
