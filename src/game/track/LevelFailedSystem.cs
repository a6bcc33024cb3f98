namespace Foamride.Game;

/// <summary>The one place where a lost run, of any kind, becomes the switch to the Lose state.</summary>
public sealed class LevelFailedSystem : GameSystem, IIniting
{
    public void OnInit() => gameEvents.OnGameFailed += OnLevelFailed;

    private static void OnLevelFailed(GameFailType gameFailType) => Bootstrap.ChangeGameState(EGamestate.Lose);
}
