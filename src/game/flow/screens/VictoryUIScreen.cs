namespace Foamride.Game;

/// <summary>The victory screen: the next-level button, the player's place, and how the run went (time, best, medal).</summary>
public sealed class VictoryUIScreen : ResultUIScreen
{
    [Required] private UiButton _nextLevelButton = null!;
    [Required] private UiText _raceTimeText = null!;
    [Required] private UiText _bestTimeText = null!;
    [Required] private UiText _medalText = null!;

    /// <summary>The badge behind the medal's name, tinted in the medal's colour.</summary>
    [Required] private UiImage _medalBadge = null!;

    /// <summary>The coins the race paid; a screen without the line shows none.</summary>
    private UiText? _coinsText;

    public UiButton NextLevelButton => _nextLevelButton;

    public void ShowCoins(int earned, int balance)
    {
        if (_coinsText is not null) _coinsText.Text = string.Format(CultureInfo.InvariantCulture, "+{0} COINS ({1})", earned, balance);
    }

    /// <param name="before">The level's best before this run: the best line shows it, or marks the run as a new best.</param>
    public void ShowResult(FinishedRace result, LevelBest before)
    {
        _raceTimeText.Text = string.Format(CultureInfo.InvariantCulture, "TIME {0}", RaceTimeText.Format(result.RaceTime));
        _bestTimeText.Text = !result.BeatBest
            ? string.Format(CultureInfo.InvariantCulture, "BEST {0}", RaceTimeText.Format(before.Time ?? result.RaceTime))
            : before.Time is { } old
                ? string.Format(CultureInfo.InvariantCulture, "NEW BEST! (was {0})", RaceTimeText.Format(old))
                : "NEW BEST!";
        _bestTimeText.Color = result.BeatBest ? NewBestColor : BestColor;
        _medalText.Text = MedalText.Name(result.Medal);
        _medalBadge.Color = MedalText.Color(result.Medal);
    }

    private static readonly Color NewBestColor = new(1f, 0.86f, 0.3f);
    private static readonly Color BestColor = new(0.85f, 0.9f, 1f);
}
