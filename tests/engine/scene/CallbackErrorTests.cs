/*
 * Checks what the host does when game code throws during a frame. A component or a physics world
 * is set to throw at one chosen place, and then two frames are run. An ordinary exception must be
 * counted while the frames go on, whereas a SceneDataException must come out of host.Frame.
 */
using System.Numerics;
using Foamride.Engine.Data;
using Foamride.Engine.Physics;

namespace Foamride.Engine.Tests.Scene;

/// <summary>The game's host logs a failing callback and goes on; bad game data met at run time ends the run like a failed load.</summary>
public class CallbackErrorTests
{
    private sealed class Failing : Component, IStartCallback, IFrameCallback, IFixedStepCallback
    {
        public string Phase = "";
        public Exception Error = null!;
        public int Frames;

        public void OnStart()
        {
            if (Phase == "start") throw Error;
            // The throw happens when the host works off its queue, outside OnStart, so it is met
            // at another place than a failing start.
            if (Phase == "posted work") Host.MainThread.Post(_ => throw Error, null);
            if (Phase == "sequence") StartRoutine(FailNextFrame());
        }

        public void OnFrame()
        {
            // Counted before the throw, so a failing OnFrame still counts as a frame reached.
            Frames++;
            if (Phase == "frame") throw Error;
        }

        public void OnFixedStep()
        {
            if (Phase == "step") throw Error;
        }

        private IEnumerator<Wait> FailNextFrame()
        {
            // Without this first yield the exception could surface as soon as the routine is
            // started, not when it is resumed.
            yield return Wait.NextFrame;
            throw Error;
        }
    }

    /// <summary>A world whose step fails, as Jitter2 does on a value it cannot use (an infinite inertia).</summary>
    private sealed class FailingWorld(Exception error) : IPhysicsWorld
    {
        /// <summary>
        /// Only the step fails; the casts go to NoPhysics so that queries still get an answer.
        /// </summary>
        public void Step(float deltaTime) => throw error;
        public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out CastHit hit, int layerMask = PhysicsWorld.DefaultMask) =>
            NoPhysics.Instance.RayCast(origin, direction, maxDistance, out hit, layerMask);
        public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out CastHit hit, int layerMask = PhysicsWorld.DefaultMask) =>
            NoPhysics.Instance.SphereCast(origin, radius, direction, maxDistance, out hit, layerMask);
    }

    [Theory]
    [InlineData("physics step", false)]
    [InlineData("start", false)]
    [InlineData("frame", false)]
    [InlineData("step", false)]
    [InlineData("posted work", false)]
    [InlineData("sequence", false)]
    [InlineData("start", true)]
    [InlineData("frame", true)]
    [InlineData("step", true)]
    [InlineData("posted work", true)]
    [InlineData("sequence", true)]
    public void AFailingCallback_IsCountedAndTheFrameGoesOn_UnlessTheFailureIsBadGameData(string phase, bool badData)
    {
        var host = new Host();
        Exception error = badData
            ? new SceneDataException("resources/Pooling/coin.json", "$.fields.Capacity", "a number of type int", "\"many\"")
            : new InvalidOperationException("boom");
        var failing = host.Scene.CreateObject("failing").AddComponent<Failing>();
        // Setting these after AddComponent is early enough, since the callbacks that read them
        // wait for the first frame.
        failing.Phase = phase;
        failing.Error = error;
        // Failing does not react to this phase name, so the world is the only thing that throws.
        if (phase == "physics step") host.Physics = new FailingWorld(error);

        void TwoFrames()
        {
            host.Frame(TestHost.OnePhysicsStep);
            // A sequence started in the first frame fails in the second, and Frames can reach 2
            // only if the host carried on after the error.
            host.Frame(TestHost.OnePhysicsStep);
        }

        if (badData)
        {
            // The very same object must arrive, neither wrapped nor rebuilt.
            Assert.Same(error, Assert.Throws<SceneDataException>(TwoFrames));
        }
        else
        {
            TwoFrames();
            // A lower bound, because a failing start throws once while a failing OnFrame throws in
            // both frames.
            Assert.True(host.CallbackErrorCount >= 1);
            Assert.Equal(2, failing.Frames);
        }
    }
}
