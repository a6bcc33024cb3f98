using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Foamride.Engine;
using Foamride.Engine.Data;
using Foamride.Game;
using Tarvel;

namespace Foamride.Bench.Game;

/// <summary>
/// The shipped game scene with its level, headless, restarted as the result screens' buttons restart it:
/// <see cref="Bootstrap.GameRestart"/>, the end of that frame (where the host reads the scene file and
/// replaces the content) and the first frame of the new scene (installers, injection, the Load state
/// placing the level, the Game state's start). The goal is 30 ms or less from the call to the end of that
/// first frame. <see cref="GameSceneRestartSoak"/> follows memory over 1,000 restarts and splits the time.
/// </summary>
public class GameSceneRestart
{
    private const float FrameTime = 1f / 60f;

    private Host host = null!;

    [GlobalSetup]
    public void Setup() => host = Launch().Host;

    /// <summary>The call, the frame that ends with the reload, and the new scene's first frame.</summary>
    [Benchmark]
    public void RestartToFirstFrame() => Restart(host);

    /// <summary>A host running the shipped scene as the app does, a few frames into its first race.</summary>
    public static (Host Host, TimedScenes Scenes) Launch()
    {
        var library = new AssetLibrary(AssetsRoot.Locate(FindAssets()), new TypeRegistry(
            typeof(Chair).Assembly, typeof(GameSystem).Assembly, typeof(LevelLoadingSystem).Assembly));
        var host = new Host(new HostOptions { Seed = 1, Clock = new VirtualClock(DateTimeOffset.UnixEpoch) });
        host.UseSceneData(library);
        var scenes = new TimedScenes(host.Scenes!);
        host.Scenes = scenes;
        host.LoadSceneNow(0);
        for (var i = 0; i < 10; i++) host.Frame(FrameTime);
        if (Bootstrap.GetCurrentGamestate() != EGamestate.Game) throw new InvalidOperationException("The shipped scene did not reach the Game state.");
        return (host, scenes);
    }

    public static void Restart(Host host)
    {
        Bootstrap.GameRestart(0);
        host.Frame(FrameTime);
        host.Frame(FrameTime);
    }

    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, AssetsRoot.FolderName);
            if (Directory.Exists(Path.Combine(candidate, "templates"))) return candidate;
        }
        throw new DirectoryNotFoundException("no assets/templates above " + AppContext.BaseDirectory);
    }

    /// <summary>The scene source with the time of its last load: the file read and the objects built from it.</summary>
    public sealed class TimedScenes(ISceneSource inner) : ISceneSource
    {
        public int Count => inner.Count;
        public TimeSpan LastLoad { get; private set; }

        public SceneContent Load(int buildIndex)
        {
            var clock = Stopwatch.StartNew();
            var content = inner.Load(buildIndex);
            LastLoad = clock.Elapsed;
            return content;
        }
    }
}
