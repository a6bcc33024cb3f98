/*
 * Checks how a host reports callbacks that keep throwing: the first failure gets a full line, and
 * identical ones after it are folded into counts that go out at intervals, after a quiet spell or
 * when a scene load ends the component. Game joins a host to a captured log and a fake clock, and
 * its Run moves frames and clock together. Failing throws only while one of its flags is set, so a
 * test decides in which frames failures occur and can work out the exact totals.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Foamride.Engine.Tests.Scene;

/// <summary>A callback that fails over and over fills the log with one line now and then, while every failure is counted.</summary>
public partial class RepeatedCallbackErrorTests
{
    private const float Frame = 1f / 60f;

    private sealed class Failing : Component, IFrameCallback, IFixedStepCallback
    {
        public bool InFrame;
        public bool InStep;
        /// <summary>
        /// A factory, so each throw gets a new exception object; folding therefore has to go by
        /// type and message, not by instance.
        /// </summary>
        public Func<Exception> Error = () => new InvalidOperationException("no course found");

        public void OnFrame()
        {
            if (InFrame) throw Error();
        }

        public void OnFixedStep()
        {
            if (InStep) throw Error();
        }
    }

    private sealed class Game
    {
        public Game()
        {
            // Log and Clock have initializers, which run before the constructor body, so they are
            // ready to be handed over here.
            Host = new Host(new HostOptions { LoggerFactory = Log, Clock = Clock, Seed = TestHost.DefaultSeed })
            {
                Scenes = new CodeScenes(CodeScenes.Empty),
            };
            Host.LoadSceneNow(0);
        }

        public LogCapture Log { get; } = new();
        public FakeTimeProvider Clock { get; } = new();
        public Host Host { get; }

        public Failing Add(string name) => Host.Scene.CreateObject(name).AddComponent<Failing>();

        /// <summary>Frames of 1/60 s, the wall clock keeping pace.</summary>
        public void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Host.Frame(Frame);
                // Advancing after the frame means the first frame runs at time zero and the 31st
                // at 0.5 s.
                Clock.Advance(TimeSpan.FromSeconds(Frame));
            }
        }

        public string[] Errors => Log.Errors.ToArray();
    }

    [GeneratedRegex(@"repeated ([\d,]+) times")]
    private static partial Regex RepeatCount();

    /// <summary>
    /// Reads "1,234" as 1234. A line without a count gives an empty group, on which int.Parse
    /// throws, so such a line cannot slip into a sum as zero.
    /// </summary>
    private static int CountIn(string line) => int.Parse(RepeatCount().Match(line).Groups[1].Value, NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    [Fact]
    public void AFailureEveryFrame_IsLoggedOnce_ThenCountedEveryTenSeconds_AndOnceMoreWhenItStops()
    {
        var game = new Game();
        var failing = game.Add("bootstrap");
        game.Run(1);
        failing.InFrame = true;

        game.Run(25 * 60);                                   // 25 s, a failure a frame
        failing.InFrame = false;
        game.Run(3 * 60);

        Assert.Equal(25 * 60, game.Host.CallbackErrorCount);
        var errors = game.Errors;
        // The counts go out at about 10 s and 20 s. The last line covers 7 s although failures end
        // at 25 s: it is written near 27 s, after about 2 s without a failure, which is why the
        // quiet run above lasts 3 s.
        Assert.Collection(errors,
            first => Assert.Equal("OnFrame of Failing on 'bootstrap' failed: no course found", first),
            tenSeconds => Assert.Matches(@"^OnFrame of Failing on 'bootstrap' failed again: InvalidOperationException: no course found, repeated [\d,]+ times in 10 s$", tenSeconds),
            twentySeconds => Assert.Matches(@"repeated [\d,]+ times in 10 s$", twentySeconds),
            stopped => Assert.Matches(@"repeated [\d,]+ times in 7 s, then stopped$", stopped));
        // Nothing is lost: the first line and the counts add up to every failure.
        Assert.Equal(game.Host.CallbackErrorCount, 1 + errors.Skip(1).Sum(CountIn));
    }

    [Fact]
    public void AFailureThatHasStopped_IsLoggedInFullAgain_WhenItComesBack()
    {
        var game = new Game();
        var failing = game.Add("spawner");
        failing.InFrame = true;
        game.Run(10);
        failing.InFrame = false;
        game.Run(3 * 60);
        failing.InFrame = true;
        game.Run(1);

        // Ten failures before the pause and one after it. The pause line says 9 because the first
        // of the ten was logged in full.
        Assert.Equal(11, game.Host.CallbackErrorCount);
        Assert.Collection(game.Errors,
            first => Assert.EndsWith("failed: no course found", first),
            stopped => Assert.Matches(@"repeated 9 times in [\d.]+ s, then stopped$", stopped),
            again => Assert.EndsWith("failed: no course found", again));
    }

    public enum Differs { Nothing, Component, Callback, ExceptionType, Message }

    /// <summary>Only a failure like the one before in component, callback, exception type and message is folded into a count.</summary>
    [Theory]
    [InlineData(Differs.Nothing, 1)]
    [InlineData(Differs.Component, 2)]
    [InlineData(Differs.Callback, 2)]
    [InlineData(Differs.ExceptionType, 2)]
    [InlineData(Differs.Message, 2)]
    public void OnlyIdenticalFailures_AreFolded(Differs differs, int linesInFull)
    {
        var game = new Game();
        var first = game.Add("first");
        // Except in the Component case both names refer to the same component, so the settings
        // below change one aspect only.
        var second = differs == Differs.Component ? game.Add("second") : first;
        game.Run(1);

        first.InFrame = true;
        game.Run(1);
        first.InFrame = false;
        switch (differs)
        {
            case Differs.Callback: second.InStep = true; break;
            case Differs.ExceptionType: second.Error = () => new ArgumentException("no course found"); break;
            case Differs.Message: second.Error = () => new InvalidOperationException("no road found"); break;
        }
        // In the Callback case OnFrame must stay quiet, or its failure would mix with those of
        // OnFixedStep.
        if (differs != Differs.Callback) second.InFrame = true;
        game.Run(6);                                         // at least one physics step at 1/60 s frames

        // Failing in OnFrame gives 1 + 6 = 7 errors. In the Callback case the number depends on
        // how many physics steps fit into the six frames, so only a lower bound is checked.
        Assert.True(game.Host.CallbackErrorCount >= 6);
        Assert.Equal(linesInFull, game.Errors.Count(l => l.Contains(" failed: ")));
        // The run lasts about a tenth of a second, too short for a count or a "stopped" line to
        // fall due.
        Assert.All(game.Errors, l => Assert.DoesNotContain("repeated", l));
        Assert.All(game.Log.Lines, l => Assert.Equal(LogLevel.Error, l.Level));
    }

    [Fact]
    public void ASceneLoad_SendsOutTheCountsOfTheComponentsItEnds()
    {
        var game = new Game();
        var failing = game.Add("hud");
        failing.InFrame = true;
        game.Run(30);

        game.Host.LoadScene(0);
        game.Run(1);

        // The load waits for its frame's callbacks, so failure 31 still happens: one line in full
        // and 30 folded. The count goes out with the load, without the quiet spell.
        Assert.Equal(31, game.Host.CallbackErrorCount);
        Assert.Collection(game.Errors,
            first => Assert.EndsWith("failed: no course found", first),
            count => Assert.EndsWith("repeated 30 times in 0.5 s, then stopped", count));
    }
}
