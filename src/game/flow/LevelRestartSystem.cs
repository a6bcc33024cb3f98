namespace Foamride.Game;

/// <summary>Wires the loss screen's restart button: the level is played again with the progress unchanged.</summary>
public sealed class LevelRestartSystem : GameSystemWithScreen<LoseUIScreen>, IIniting
{
    public void OnInit()
    {
        screen.RestartButton.Clicked += Restart;
        // 0 means no place (none yet, or a course without enemy chairs): the authored text stays.
        if (ResultPlace.Of(gameData, Scene) is var place and >= 1) screen.SetPlayerPlace(place);
    }

    private static void Restart() => Bootstrap.GameRestart(0);
}
