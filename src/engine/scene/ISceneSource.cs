namespace Foamride.Engine;

/// <summary>A scene's content as loaded: its name and its detached root objects.</summary>
public sealed record SceneContent(string Name, IReadOnlyList<SceneObject> Roots);

/// <summary>Builds scene content by build index (0 is the game scene). The scene-file registry implements it.</summary>
public interface ISceneSource
{
    int Count { get; }
    SceneContent Load(int buildIndex);
}
