namespace Foamride.Game;

/// <summary>
/// A system whose screen opens over the screen of the state the game is in and closes back to it (the shop,
/// the level list): it remembers which screen it covers, so that closing shows that one again.
/// </summary>
public abstract class OverlaySystem<T> : GameSystemWithScreen<T> where T : OverlayUIScreen
{
    /// <summary>The screen covered while open (the state's own), shown again on closing.</summary>
    private EGamestate? _covered;

    /// <summary>The state this system's screen is registered under.</summary>
    protected abstract EGamestate OwnScreen { get; }

    public bool IsOpen => screen.Screen is { } root && root.ActiveSelf;

    /// <summary>Opens the screen over the current state's one; false, changing nothing, when it is open already.</summary>
    protected bool Cover()
    {
        if (IsOpen) return false;
        _covered = Bootstrap.GetCurrentGamestate();
        UIManager.CloseScreen(_covered.Value);
        UIManager.OpenScreenAdditionaly(OwnScreen);
        return true;
    }

    /// <summary>Closes the screen and shows the covered one again; false, changing nothing, when it is not open.</summary>
    protected bool Uncover()
    {
        if (!IsOpen) return false;
        UIManager.CloseScreen(OwnScreen);
        if (_covered is { } covered) UIManager.OpenScreenAdditionaly(covered);
        _covered = null;
        return true;
    }
}
