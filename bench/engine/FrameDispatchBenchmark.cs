using BenchmarkDotNet.Attributes;
using Foamride.Engine;

namespace Foamride.Bench.Engine;

/// <summary>
/// One frame of the host with one physics step over 1,000 objects that each have a per-frame and a
/// per-step callback, against a bare loop calling the same callbacks. The difference is the host's
/// dispatch cost (goal: within 1.5 times the bare loop, each callback still isolated from the others'
/// faults); the empty scene shows the part of it that does not grow with the objects. Allocated bytes
/// per frame should be 0.
/// </summary>
[MemoryDiagnoser]
public class FrameDispatchBenchmark
{
    private const int ObjectCount = 1000;
    private Host host = null!;
    private Host empty = null!;
    private IFrameCallback[] frames = null!;
    private IFixedStepCallback[] steps = null!;

    private sealed class Ticker : Component, IFrameCallback, IFixedStepCallback
    {
        public int Frames;
        public int Steps;
        public void OnFrame() => Frames++;
        public void OnFixedStep() => Steps++;
    }

    private sealed class OneScene(Func<SceneContent> build) : ISceneSource
    {
        public int Count => 1;
        public SceneContent Load(int buildIndex) => build();
    }

    [GlobalSetup]
    public void Setup()
    {
        SceneContent Build()
        {
            var roots = new List<SceneObject>();
            for (var i = 0; i < ObjectCount; i++)
            {
                var obj = new SceneObject($"ticker {i}");
                obj.AddComponent<Ticker>();
                roots.Add(obj);
            }
            return new SceneContent("bench", roots);
        }
        empty = new Host { Scenes = new OneScene(static () => new SceneContent("empty", [])) };
        empty.LoadSceneNow(0);
        host = new Host { Scenes = new OneScene(Build) };
        host.LoadSceneNow(0);
        for (var i = 0; i < 10; i++) host.Frame(GameTime.FixedStep); // past the start steps: steady state
        var tickers = host.Scene.FindAll<Ticker>();
        frames = tickers.ToArray<IFrameCallback>();
        steps = tickers.ToArray<IFixedStepCallback>();
    }

    [Benchmark(Baseline = true, Description = "bare loop over the callbacks")]
    public void BareLoop()
    {
        foreach (var s in steps) s.OnFixedStep();
        foreach (var f in frames) f.OnFrame();
    }

    [Benchmark(Description = "Host.Frame, one step")]
    public void HostFrame() => host.Frame(GameTime.FixedStep);

    /// <summary>The frame's fixed cost (input, clocks, queues, physics with nothing in it), without callbacks.</summary>
    [Benchmark(Description = "Host.Frame, one step, empty scene")]
    public void EmptyFrame() => empty.Frame(GameTime.FixedStep);
}
