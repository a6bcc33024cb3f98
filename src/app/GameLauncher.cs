using System.Reflection;
using Foamride.Engine;
using Foamride.Engine.Data;
using Foamride.Engine.Input;
using Foamride.Engine.UI;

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
            host.UseSceneData(new AssetLibrary(AssetsRoot.Locate(), types));
            if (options.InputScript is { } script)
            {
                if (!File.Exists(script)) return Fail($"Input script '{script}' does not exist.");
                host.Input.Source = ScriptedPointer.Load(script, host);
            }
            host.LoadSceneNow(0);
            HeadlessRunner.Run(host, options.Frames);
            if (options.UiDump is { } dump) UiDump.Write(host, dump);
            return 0;
        }
        catch (Exception e) when (e is SceneDataException or ScriptFormatException)
        {
            // One line that names the file, where in it, and what was expected; no stack trace for bad data.
            return Fail($"Cannot load game data: {e.Message}");
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return DataError;
    }
}
