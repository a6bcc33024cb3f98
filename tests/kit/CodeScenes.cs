using Foamride.Engine;

namespace Foamride.TestKit;

/// <summary>Scenes built in code: build index <c>i</c> runs the <c>i</c>-th builder afresh on every load.</summary>
public sealed class CodeScenes(params Func<SceneContent>[] builders) : ISceneSource
{
    /// <summary>A scene with no objects.</summary>
    public static SceneContent Empty() => new("empty", []);

    public int Count => builders.Length;

    /// <summary>How many scene loads there have been, all build indexes together.</summary>
    public int Loads { get; private set; }

    /// <summary>Called with the build index before each load.</summary>
    public Action<int>? OnLoad { get; set; }

    public SceneContent Load(int buildIndex)
    {
        Loads++;
        OnLoad?.Invoke(buildIndex);
        return builders[buildIndex]();
    }
}
