using Foamride.Engine;
using Foamride.Engine.Data;
using Microsoft.Extensions.Time.Testing;

namespace Foamride.Framework.Tests;

/// <summary>A real host for framework tests: failing callbacks fail the test, the wall clock is fake, scenes come from code.</summary>
public sealed class FrameworkHost
{
    public const float Frame = 0.02f; // one physics step per frame

    public FrameworkHost(ISettingsStore? store = null, params Func<SceneContent>[] scenes)
    {
        Settings = store ?? new MemorySettingsStore();
        Host = new Host(new HostOptions { ThrowCallbackErrors = true, Seed = 7, Clock = Clock, LoggerFactory = Log, Settings = Settings })
        {
            Scenes = new CodeScenes(scenes, this),
        };
    }

    public FakeTimeProvider Clock { get; } = new();
    public CapturedLog Log { get; } = new();
    public ISettingsStore Settings { get; }
    public Host Host { get; }

    /// <summary>How many times each build index was loaded.</summary>
    public int Loads { get; private set; }

    public Action<int>? OnLoad { get; set; }

    public void Start(int index = 0) => Host.LoadSceneNow(index);

    public void RunFrames(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Frame(Frame);
    }

    private sealed class CodeScenes(Func<SceneContent>[] builders, FrameworkHost owner) : ISceneSource
    {
        public int Count => builders.Length;

        public SceneContent Load(int buildIndex)
        {
            owner.Loads++;
            owner.OnLoad?.Invoke(buildIndex);
            return builders[buildIndex]();
        }
    }
}
