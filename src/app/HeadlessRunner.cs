using Foamride.Engine;

namespace Foamride.App;

/// <summary>Runs the host without a window, on a virtual clock of 60 frames per second, as fast as it can.</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    public static void Run(Host host, long? frames)
    {
        for (long frame = 0; frames is null || frame < frames; frame++)
        {
            host.Frame(FrameTime);
            if (host.QuitRequested) break;
        }
    }
}
