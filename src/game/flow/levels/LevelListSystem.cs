namespace Foamride.Game;

/// <summary>
/// The level list: its screen opens over the game screen before the race starts (the start window's
/// "LevelsButton") and closes with its own button. A row per level of the list, "LevelButton1" and on, shows
/// the level's number, best medal and best time. A won level is ridden as a replay, as <c>--level N</c> rides
/// it: its win or loss leaves the saved progress as it is. The next level to win is ridden as the normal flow
/// rides it. A locked level only says what opens it.
/// </summary>
public sealed class LevelListSystem : OverlaySystem<LevelListUIScreen>, IIniting
{
    /// <summary>A row: a button with a <see cref="LevelRowComponent"/>, its origin at the top of its rectangle.</summary>
    [Required] private SceneObject _rowTemplate = null!;

    /// <summary>The start window's button that opens the list.</summary>
    [Required] private UiButton _levelsButton = null!;

    /// <summary>Reference pixels from the top of the screen to the first row, the most a row takes, and the height the rows share.</summary>
    private const float RowsTop = 118f;
    private const float RowStep = 84f;
    private const float RowsHeight = 690f;
    private const float RowGap = 8f;

    private readonly List<LevelRowComponent> _rows = new();

    protected override EGamestate OwnScreen => EGamestate.LevelList;

    public void OnInit()
    {
        // A level file played on its own is not one of the list's: there is nothing to pick from there.
        if (LevelFileSource.Of(Host) is not null)
        {
            _levelsButton.SceneObject.SetActive(false);
            return;
        }
        _levelsButton.Clicked += Open;
        screen.CloseButton.Clicked += Close;
        MakeRows(gameData.LevelProperites.LevelsCount);
    }

    /// <summary>The rows as they read now, from the saved progress and the stored bests.</summary>
    public IReadOnlyList<LevelListEntry> Entries() =>
        LevelListRules.Entries(playerData.LevelsInfo, gameData.LevelProperites.LevelsCount, Bests());

    public void Open()
    {
        if (!Cover()) return;
        screen.ShowMessage("");
        var entries = Entries();
        for (var i = 0; i < _rows.Count; i++) _rows[i].Show(entries[i]);
    }

    public void Close() => Uncover();

    /// <summary>
    /// A row's click: a won level is replayed, the next one is played as a normal run, both at once; a locked
    /// one changes nothing and says what opens it.
    /// </summary>
    public void OnLevelClicked(int level)
    {
        var entries = Entries();
        if (level < 1 || level > entries.Count) return;
        var entry = entries[level - 1];
        if (!entry.IsPlayable)
        {
            screen.ShowMessage(LevelListRules.LockedMessage(level, playerData.LevelsInfo, entries.Count));
            return;
        }
        var plan = RunPlan.For(Host);
        if (entry.Standing == LevelStanding.Won)
        {
            plan.ReplayLevel = level;
        }
        else
        {
            plan.ReplayLevel = null;
            plan.OnceLevel = level;
        }
        Bootstrap.GameRestart(0);
    }

    private void MakeRows(int levelsCount)
    {
        if (levelsCount <= 0) return;
        var step = MathF.Min(RowStep, RowsHeight / levelsCount);
        for (var level = 1; level <= levelsCount; level++)
        {
            var row = Scene.Instantiate(_rowTemplate, screen.Rows.Transform);
            row.Name = string.Format(CultureInfo.InvariantCulture, "LevelButton{0}", level);
            if (row.GetComponent<UiRect>() is { } rect)
            {
                rect.Offset = new Vector2(0f, RowsTop + (level - 1) * step);
                rect.Size = new Vector2(rect.Size.X, step - RowGap);
            }
            var number = level;
            if (row.GetComponent<UiButton>() is { } button) button.Clicked += () => OnLevelClicked(number);
            if (row.GetComponent<LevelRowComponent>() is { } shown) _rows.Add(shown);
        }
    }

    /// <summary>The run's view of the stored bests, read by the Load state's system (inactive by now).</summary>
    private StoredBests Bests() =>
        Scene.FindAllIncludingInactive<StoredBestsSystem>().FirstOrDefault()?.Bests
        ?? StoredBests.Load(Host.Settings, gameData.LevelProperites.LevelsCount, Host.Log);
}
