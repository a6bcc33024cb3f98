namespace Foamride.Game;

/// <summary>
/// The first win of the last unwon level, in the normal flow, opens a notice over the victory screen once
/// ever: every level is won, and from now on each run plays a level picked at random. Its button closes it
/// and the victory screen's buttons go on as ever. That it has been shown is kept under <see cref="ShownKey"/>.
/// </summary>
public sealed class AllLevelsWonSystem : GameSystem, IIniting
{
    public const string ShownKey = "foamride.allwon";

    [Required] private SceneObject _notice = null!;
    [Required] private UiButton _continueButton = null!;

    /// <summary>The victory screen's widgets, put away while the notice is open.</summary>
    [Required] private SceneObject _victoryRoot = null!;

    public UiButton ContinueButton => _continueButton;

    /// <summary>Whether the notice is open now.</summary>
    public bool NoticeShown => _notice.ActiveSelf;

    public void OnInit()
    {
        _continueButton.Clicked += Close;
        var info = playerData.LevelsInfo;
        var levels = gameData.LevelProperites.LevelsCount;
        if (RunPlan.For(Host).IsReplay || info.CompletedLevelsCount != levels - 1 || Host.Settings.HasKey(ShownKey)) return;
        Host.Settings.SetString(ShownKey, "shown");
        _victoryRoot.SetActive(false);
        _notice.SetActive(true);
    }

    private void Close()
    {
        _notice.SetActive(false);
        _victoryRoot.SetActive(true);
    }
}
