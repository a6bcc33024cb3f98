using Foamride.Engine;

namespace Tarvel;

public sealed partial class Bootstrap
{
    /// <summary>
    /// Ends the running scene: disposes every state's systems, saves the player data, clears the object
    /// pools and asks the host to load <paramref name="sceneIndex"/> at the end of the frame.
    /// </summary>
    public static void GameRestart(int sceneIndex)
    {
        var host = runningHost ?? throw new InvalidOperationException("No scene with a Bootstrap is running.");
        // A bad index is refused before anything is disposed or saved, so the running scene stays whole.
        if (host.Scenes is not { } scenes || sceneIndex < 0 || sceneIndex >= scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(sceneIndex), sceneIndex, "No scene with this build index.");
        foreach (var state in gameStates) state.Deactivate(true);
        SaveGame();
        PoolingSystem.Clear();
        host.LoadScene(sceneIndex);
    }

    /// <summary>Asks the player-data installer to write the progress.</summary>
    public static void SaveGame() => OnSaveEvent?.Invoke();
}
