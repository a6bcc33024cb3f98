using Microsoft.Extensions.Time.Testing;

namespace Foamride.Game.Tests.Track;

/// <summary>A real host running one course scene built in code, at 60 frames a second, with a fake wall clock and the log kept.</summary>
public sealed class CourseHost
{
    public const float Frame = TestHost.Frame;

    public CourseHost(Func<SceneContent> scene) => Host = TestHost.Create(TestHost.Options(Log, Clock), scene);

    public FakeTimeProvider Clock { get; } = new();
    public LogCapture Log { get; } = new();
    public Host Host { get; }
    public Scene Scene => Host.Scene;

    public void Start() => Host.LoadSceneNow(0);

    public void RunFrames(int frames) => Host.RunFrames(frames);

    /// <summary>Runs frames until <paramref name="done"/> holds after one; false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames = 2000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Host.Frame(Frame);
            if (done()) return true;
        }
        return false;
    }
}
