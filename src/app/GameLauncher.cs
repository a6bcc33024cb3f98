using System.Reflection;
using Foamride.Engine;
using Foamride.Engine.Data;

namespace Foamride.App;

/// <summary>Builds the host for one run from the options and runs it headless or in the window.</summary>
public static class GameLauncher
{
    public const int DataError = 1;

    /// <summary>Assemblies whose classes the scene files may name.</summary>
    private static readonly string[] GameAssemblies = ["Foamride.Engine", "Foamride.Framework", "Foamride.Game"];

    public static int Run(LaunchOptions options)
    {
        try
        {
            var host = new Host(new HostOptions { Seed = options.Seed });
            var types = new TypeRegistry(GameAssemblies.Select(name => Assembly.Load(new AssemblyName(name))).ToArray());
            host.Scenes = new SceneRegistry(new AssetLibrary(AssetsRoot.Locate(), types));
            host.LoadSceneNow(0);
            HeadlessRunner.Run(host, options.Frames);
            return 0;
        }
        catch (SceneDataException e)
        {
            // One line that names the file, the JSON path and what was expected; no stack trace for bad data.
            Console.Error.WriteLine($"Cannot load game data: {e.Message}");
            return DataError;
        }
    }
}
