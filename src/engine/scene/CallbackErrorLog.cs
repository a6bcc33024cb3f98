using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Foamride.Engine;

/// <summary>
/// Writes failing callbacks to the log so that one failing every frame costs a line now and then, not a
/// line a frame. The first failure of a component's callback with an exception type and message is logged
/// in full, stack trace included. Later identical ones are only counted; the count goes out as one summary
/// line every <see cref="SummaryInterval"/> while they go on, and once more when they have stopped for
/// <see cref="QuietTime"/> (or the scene is replaced). After that, the same failure is logged in full again.
/// </summary>
internal sealed class CallbackErrorLog(ILogger log, TimeProvider clock)
{
    public static readonly TimeSpan SummaryInterval = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan QuietTime = TimeSpan.FromSeconds(2);

    private readonly Dictionary<Key, Repeats> repeating = new();
    private readonly List<Key> quiet = new();

    /// <summary>Failures being counted: those logged in full that have not been quiet for <see cref="QuietTime"/> yet.</summary>
    public int Tracked => repeating.Count;

    /// <summary>One failure of <paramref name="callback"/> (e.g. "OnFrame") of <paramref name="component"/> (null: work posted to the main thread).</summary>
    public void Report(Component? component, string callback, Exception e)
    {
        var key = new Key(component, callback, e.GetType(), e.Message);
        var now = clock.GetTimestamp();
        if (repeating.TryGetValue(key, out var repeats))
        {
            repeats.Count++;
            repeats.LastSeen = now;
            if (clock.GetElapsedTime(repeats.LastLine, now) >= SummaryInterval) Summarise(key, repeats, now, stopped: false);
            return;
        }
        log.LogError(e, "{Callback} of {Component} failed: {Message}", callback, Describe(component), e.Message);
        repeating.Add(key, new Repeats { LastLine = now, LastSeen = now });
    }

    /// <summary>End of a frame: failures that have stopped get their last count, and are forgotten.</summary>
    public void EndFrame()
    {
        if (repeating.Count == 0) return;
        var now = clock.GetTimestamp();
        foreach (var (key, repeats) in repeating)
            if (clock.GetElapsedTime(repeats.LastSeen, now) >= QuietTime) quiet.Add(key);
        foreach (var key in quiet) Forget(key, now);
        quiet.Clear();
    }

    /// <summary>Every count goes out now (the scene's components are about to go).</summary>
    public void Flush()
    {
        if (repeating.Count == 0) return;
        var now = clock.GetTimestamp();
        quiet.AddRange(repeating.Keys);
        foreach (var key in quiet) Forget(key, now);
        quiet.Clear();
    }

    private void Forget(Key key, long now)
    {
        Summarise(key, repeating[key], now, stopped: true);
        repeating.Remove(key);
    }

    private void Summarise(in Key key, Repeats repeats, long now, bool stopped)
    {
        if (repeats.Count > 0)
        {
            var seconds = clock.GetElapsedTime(repeats.LastLine, now).TotalSeconds;
            log.LogError("{Callback} of {Component} failed again: {Type}: {Message}, repeated {Count} times in {Seconds} s{Stopped}",
                key.Callback, Describe(key.Component), key.Type.Name, key.Message,
                repeats.Count.ToString("N0", CultureInfo.InvariantCulture),
                seconds.ToString("0.#", CultureInfo.InvariantCulture),
                stopped ? ", then stopped" : "");
        }
        repeats.Count = 0;
        repeats.LastLine = now;
    }

    /// <summary>The component, or for work of the host's own (posted work, a tween's completion, the physics step) the host.</summary>
    private static string Describe(Component? component) => component?.ToString() ?? "the host";

    private readonly record struct Key(Component? Component, string Callback, Type Type, string Message);

    private sealed class Repeats
    {
        /// <summary>Failures since the last line about this one.</summary>
        public int Count;
        public long LastLine;
        public long LastSeen;
    }
}
