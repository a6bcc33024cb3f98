using Foamride.Engine;
using Foamride.Engine.Data;
using Microsoft.Extensions.Time.Testing;

namespace Foamride.Framework.Tests;

/// <summary>A test host (<see cref="TestHost"/>) for framework tests: the wall clock is fake, the log is captured, scenes come from code.</summary>
public sealed class FrameworkHost
{
    private readonly CodeScenes scenes;

    public FrameworkHost(ISettingsStore? store = null, params Func<SceneContent>[] scenes)
    {
        Settings = store ?? new MemorySettingsStore();
        this.scenes = new CodeScenes(scenes);
        Host = TestHost.Create(TestHost.Options(Log, Clock, Settings, seed: 7), this.scenes);
    }

    /// <summary>The length of each frame <see cref="RunFrames"/> runs; tests that count physics steps per frame set <see cref="TestHost.OnePhysicsStep"/>.</summary>
    public float FrameTime { get; init; } = TestHost.Frame;

    public FakeTimeProvider Clock { get; } = new();
    public LogCapture Log { get; } = new();
    public ISettingsStore Settings { get; }
    public Host Host { get; }

    /// <summary>How many scene loads there have been, all build indexes together.</summary>
    public int Loads => scenes.Loads;

    public Action<int>? OnLoad
    {
        get => scenes.OnLoad;
        set => scenes.OnLoad = value;
    }

    public void Start(int index = 0) => Host.LoadSceneNow(index);

    public void RunFrames(int frames = 1) => Host.RunFrames(frames, FrameTime);
}
