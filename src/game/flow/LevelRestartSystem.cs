using Tarvel;

namespace Foamride.Game;

/// <summary>Wires the loss screen's restart button: the level is played again with the progress unchanged.</summary>
public sealed class LevelRestartSystem : GameSystemWithScreen<LoseUIScreen>, IIniting
{
    public void OnInit()
    {
        screen.RestartButton.Clicked += Restart;
        // 0 means no place: the authored text stays.
        if (gameData.PlayerPlace >= 1) screen.SetPlayerPlace(gameData.PlayerPlace);
    }

    private static void Restart() => Bootstrap.GameRestart(0);
}
