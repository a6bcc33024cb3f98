/*
 * Checks on which frame work queued for the host's main thread runs. The host's MainThread acts as
 * the synchronization context, so an await made under it posts its continuation there, and Frame
 * drains the queue. A continuation posted by a frame callback still runs in that frame, whereas
 * work posted during the drain waits for the next one.
 */
using Foamride.Engine;
using Microsoft.Extensions.Time.Testing;

namespace Foamride.Engine.Tests.Time;

public class MainThreadQueueTests
{
    private sealed class YieldingOnFirstFrame : Component, IFrameCallback
    {
        public readonly List<string> Log = new();
        public Task Pending = Task.CompletedTask;
        public int FrameThread;

        public void OnFrame()
        {
            // The log is filled by the first call, so later frames do not yield again.
            if (Log.Count > 0) return;
            FrameThread = Environment.CurrentManagedThreadId;
            // Kept so that the test can await it and see any exception thrown after the yield.
            Pending = YieldOnce();
        }

        private async Task YieldOnce()
        {
            Log.Add($"before, frame {Time.FrameCount}");
            await Task.Yield();
            Log.Add($"after, frame {Time.FrameCount}, same thread {Environment.CurrentManagedThreadId == FrameThread}");
        }
    }

    [Fact]
    public async Task AwaitInAFrameCallback_ResumesAtThatFramesDrain_OnTheFrameThread()
    {
        var host = TestHost.Create(() => new SceneContent("empty", []));
        host.LoadSceneNow(0);
        var probe = host.Scene.CreateObject("probe").AddComponent<YieldingOnFirstFrame>();

        host.Frame(TestHost.Frame);
        Assert.Equal(["before, frame 1", "after, frame 1, same thread True"], probe.Log);
        await probe.Pending;
    }

    [Fact]
    public void WallClockDelay_LandsOnTheFirstFrameAfterItElapses()
    {
        var clock = new FakeTimeProvider();
        var host = TestHost.Create(TestHost.Options(clock: clock));
        var done = false;
        // Needed only while Delayed runs up to its first await, which captures the context. It is
        // cleared right after, so the test's own thread does not keep it.
        SynchronizationContext.SetSynchronizationContext(host.MainThread);
        try
        {
            _ = Delayed();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(null);
        }

        async Task Delayed()
        {
            await Task.Delay(TimeSpan.FromSeconds(2), host.Clock);
            done = true;
        }

        host.Frame(TestHost.Frame);
        clock.Advance(TimeSpan.FromSeconds(1));
        host.Frame(TestHost.Frame);
        Assert.False(done);
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.False(done); // the continuation waits for the frame loop
        // The continuation may reach the queue from another thread. Without this wait the next
        // frame could drain too early; after 5 s the wait gives up and the last assertion fails.
        SpinWait.SpinUntil(() => host.MainThread.Pending > 0, TimeSpan.FromSeconds(5));
        host.Frame(TestHost.Frame);
        Assert.True(done);
    }

    [Fact]
    public void WorkPostedWhileDraining_WaitsForTheNextFrame()
    {
        var host = TestHost.Create();
        var runs = 0;
        // Posts itself again on each run. If a drain also took work added meanwhile, it would
        // never finish; as it is, three frames give three runs.
        void Repost(object? _)
        {
            runs++;
            host.MainThread.Post(Repost, null);
        }
        host.MainThread.Post(Repost, null);
        host.RunFrames(3);
        Assert.Equal(3, runs);
    }
}
