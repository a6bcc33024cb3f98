/*
 * Makes hosts whose scenes are built by delegates, a delegate's position being its build index,
 * and steps them by a fixed time instead of a clock.
 */
using Foamride.Engine;

namespace Foamride.Engine.Tests;

/// <summary>Builds hosts for tests: failing callbacks fail the test, and scenes come from code.</summary>
internal static class TestHost
{
    public const float Frame = 1f / 60f;

    public static Host Create(params Func<SceneContent>[] scenes) =>
        new(new HostOptions { ThrowCallbackErrors = true, Seed = 1 }) { Scenes = new CodeScenes(scenes) };

    public static void RunFrames(this Host host, int frames, float dt = Frame)
    {
        for (var i = 0; i < frames; i++) host.Frame(dt);
    }

    private sealed class CodeScenes(Func<SceneContent>[] builders) : ISceneSource
    {
        public int Count => builders.Length;
        /// <summary>
        /// Runs the builder again on a repeated load, so content is not shared unless the delegate
        /// shares it.
        /// </summary>
        public SceneContent Load(int buildIndex) => builders[buildIndex]();
    }
}
