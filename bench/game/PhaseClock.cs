using System.Diagnostics;
using Foamride.Engine;

namespace Foamride.Bench.Game;

/// <summary>
/// Splits a host frame's time into its parts with two marker components that run first and last in the
/// per-step and per-frame passes, on an object kept across scene loads: before the passes (input, starts),
/// the per-step callbacks (the game's fixed-update systems), the physics step after them (trigger and
/// contact handlers included), the per-frame callbacks (the game's update systems) and the rest of the frame
/// (timed sequences, posted work, the UI, particle and tween services, destruction). Only frames between
/// <see cref="Begin"/> and <see cref="End"/> with timing on are counted.
/// </summary>
internal sealed class PhaseClock
{
    private static readonly string[] Names = ["before the passes", "per-step systems", "physics step", "per-frame systems", "rest of the frame"];

    private readonly List<double[]> frames = new();
    private readonly List<long[]> allocations = new();
    private bool timing;
    private long frameStart, passStart, lastStepEnd;
    private long frameBytes, passBytes, lastStepEndBytes;
    private bool steppedThisFrame;
    private double[] current = new double[5];
    private long[] currentBytes = new long[5];

    public static PhaseClock AddTo(Host host)
    {
        var clock = new PhaseClock();
        var markers = host.Scene.CreateObject("Phase clock");
        markers.AddComponent<First>().Clock = clock;
        markers.AddComponent<Last>().Clock = clock;
        host.Scene.KeepAcrossLoads(markers);
        return clock;
    }

    public void Clear()
    {
        frames.Clear();
        allocations.Clear();
    }

    public void Begin(bool time)
    {
        timing = time;
        if (!timing) return;
        current = new double[5];
        currentBytes = new long[5];
        steppedThisFrame = false;
        frameBytes = Bytes;
        frameStart = Stopwatch.GetTimestamp();
    }

    public void End(bool time)
    {
        if (!timing || !time) return;
        var now = Stopwatch.GetTimestamp();
        var bytes = Bytes;
        current[4] += Micros(passStart, now);
        currentBytes[4] += bytes - passBytes;
        frames.Add(current);
        allocations.Add(currentBytes);
        timing = false;
    }

    /// <summary>The mean of each part over the counted frames, in microseconds and in bytes allocated, with their sums.</summary>
    public string Describe()
    {
        if (frames.Count == 0) return "no frames timed";
        var means = Enumerable.Range(0, 5).Select(i => frames.Average(f => f[i])).ToArray();
        var bytes = Enumerable.Range(0, 5).Select(i => allocations.Average(f => f[i])).ToArray();
        return $"{means.Sum():F1} us a frame = " + string.Join(" + ", means.Select((m, i) => $"{Names[i]} {m:F1}")) +
            $"; {bytes.Sum():F0} B a frame = " + string.Join(" + ", bytes.Select((b, i) => $"{Names[i]} {b:F0}"));
    }

    /// <summary>The mean time of the physics step over the counted frames, microseconds.</summary>
    public double MeanPhysicsStep => frames.Count == 0 ? 0 : frames.Average(f => f[2]);

    private static long Bytes => GC.GetAllocatedBytesForCurrentThread();

    /// <summary>A pass begins: the time since the last step's callbacks was physics, or, first in the frame, what comes before the passes.</summary>
    private void PassBegins()
    {
        if (!timing) return;
        var now = Stopwatch.GetTimestamp();
        var bytes = Bytes;
        var part = steppedThisFrame ? 2 : 0;
        current[part] += Micros(steppedThisFrame ? lastStepEnd : frameStart, now);
        currentBytes[part] += bytes - (steppedThisFrame ? lastStepEndBytes : frameBytes);
        passStart = now;
        passBytes = bytes;
    }

    private void StepEnds()
    {
        if (!timing) return;
        lastStepEnd = Stopwatch.GetTimestamp();
        lastStepEndBytes = Bytes;
        current[1] += Micros(passStart, lastStepEnd);
        currentBytes[1] += lastStepEndBytes - passBytes;
        steppedThisFrame = true;
    }

    private void FramePassBegins()
    {
        PassBegins();
        // Physics is counted up to here; later steps do not come in this frame.
        steppedThisFrame = false;
        frameStart = passStart;
        frameBytes = passBytes;
    }

    private void FramePassEnds()
    {
        if (!timing) return;
        var now = Stopwatch.GetTimestamp();
        var bytes = Bytes;
        current[3] += Micros(passStart, now);
        currentBytes[3] += bytes - passBytes;
        passStart = now;
        passBytes = bytes;
    }

    private static double Micros(long from, long to) => (to - from) * 1e6 / Stopwatch.Frequency;

    [ExecutionOrder(int.MinValue)]
    private sealed class First : Component, IFixedStepCallback, IFrameCallback
    {
        public PhaseClock Clock = null!;
        public void OnFixedStep() => Clock.PassBegins();
        public void OnFrame() => Clock.FramePassBegins();
    }

    [ExecutionOrder(int.MaxValue)]
    private sealed class Last : Component, IFixedStepCallback, IFrameCallback
    {
        public PhaseClock Clock = null!;
        public void OnFixedStep() => Clock.StepEnds();
        public void OnFrame() => Clock.FramePassEnds();
    }
}
