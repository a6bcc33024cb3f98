using Foamride.Engine;
using Foamride.Engine.Data;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Foamride.TestKit;

/// <summary>Builds hosts for tests: failing callbacks fail the test, the random seed is fixed and scenes come from code.</summary>
public static class TestHost
{
    /// <summary>The frame time every test runs at unless it says otherwise: the app's headless rate, 60 frames a second.</summary>
    public const float Frame = 1f / 60f;

    /// <summary>
    /// A frame exactly one physics step long, for tests that count physics steps per frame. At <see cref="Frame"/>
    /// one frame in six runs no physics step.
    /// </summary>
    public const float OnePhysicsStep = GameTime.FixedStep;

    public const int DefaultSeed = 1;

    /// <summary>Host options for a test: <see cref="HostOptions.ThrowCallbackErrors"/> on, a fixed seed.</summary>
    public static HostOptions Options(ILoggerFactory? log = null, TimeProvider? clock = null, ISettingsStore? settings = null, int seed = DefaultSeed) => new()
    {
        ThrowCallbackErrors = true,
        Seed = seed,
        LoggerFactory = log ?? NullLoggerFactory.Instance,
        Clock = clock ?? TimeProvider.System,
        Settings = settings,
    };

    /// <summary>A host whose build indexes load <paramref name="scenes"/> in order.</summary>
    public static Host Create(params Func<SceneContent>[] scenes) => Create(Options(), scenes);

    public static Host Create(HostOptions options, params Func<SceneContent>[] scenes) => Create(options, new CodeScenes(scenes));

    public static Host Create(HostOptions options, ISceneSource scenes) => new(options) { Scenes = scenes };

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public static void RunFrames(this Host host, int frames, float dt = Frame)
    {
        for (var i = 0; i < frames; i++) host.Frame(dt);
    }
}
