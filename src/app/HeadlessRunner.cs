using Foamride.Engine;

namespace Foamride.App;

/// <summary>
/// Runs the host without a window, on a virtual clock of 60 frames per second, as fast as it can. Game time
/// and the wall clock (when the host was given a <see cref="VirtualClock"/>) both advance by one frame's time
/// per frame, so a run does the same on every machine.
/// </summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    public static void Run(Host host, long? frames)
    {
        var clock = host.Clock as VirtualClock;
        for (long frame = 0; frames is null || frame < frames; frame++)
        {
            // Whole ticks per frame would drift (1/60 s is not a whole number of ticks): step to each frame's exact time.
            clock?.Advance(TimeSpan.FromTicks((frame + 1) * TimeSpan.TicksPerSecond / 60 - frame * TimeSpan.TicksPerSecond / 60));
            host.Frame(FrameTime);
            if (host.QuitRequested) break;
        }
    }
}
