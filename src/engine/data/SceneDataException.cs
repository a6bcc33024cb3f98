namespace Foamride.Engine.Data;

/// <summary>
/// Authored data that cannot be loaded: names the file (its path below <c>assets/</c>), the JSON path of
/// the offending value and what was expected there. The message is one line:
/// <c>FILE: JSONPATH: expected X, found Y</c>.
/// </summary>
public sealed class SceneDataException : Exception
{
    public SceneDataException(string file, string jsonPath, string expected, string found, Exception? inner = null)
        : base($"{file}: {jsonPath}: expected {expected}, found {found}", inner)
    {
        File = file;
        JsonPath = jsonPath;
        Expected = expected;
        Found = found;
    }

    /// <summary>The file, as an asset path below the assets root (e.g. <c>scenes/game.scene.json</c>).</summary>
    public string File { get; }

    /// <summary>Where in the file, e.g. <c>$.objects[2].components[0].fields._sideSpeed</c>.</summary>
    public string JsonPath { get; }

    public string Expected { get; }
    public string Found { get; }
}
