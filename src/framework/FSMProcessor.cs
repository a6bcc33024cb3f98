using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Tarvel;

/// <summary>
/// A bookkeeping finite-state machine: state objects by key, the keys each key may change to, and the
/// current key and state. Switching neither deactivates nor activates a state; the owner does that.
/// </summary>
public sealed class FSMProcessor<TKey, TState> where TKey : notnull
{
    /// <summary>The current state object; empty until <see cref="SetState"/> or an allowed change.</summary>
    public TState? State { get; private set; }

    private TKey currentStateKey = default!;
    private readonly Dictionary<TKey, TState> states = new();
    private readonly Dictionary<TKey, IEnumerable<TKey>> allowedTransition = new();

    public FSMProcessor()
    {
    }

    public FSMProcessor(TKey key, TState state, TKey[] allowedTransitions)
    {
        currentStateKey = key;
        State = state;
        AddState(key, state, allowedTransitions);
    }

    /// <summary>Where the change lines go.</summary>
    public ILogger Log { get; set; } = NullLogger.Instance;

    /// <summary>The wall clock of delayed changes.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Registers a state and its allowed targets; a key registered before is a failure.</summary>
    public void AddState(TKey key, TState state, TKey[] allowedTransitions)
    {
        states.Add(key, state);
        AddTransition(key, allowedTransitions);
    }

    public void AddTransition(TKey key, TKey[] allowedTransitions) => allowedTransition.Add(key, allowedTransitions);

    /// <summary>The state registered for <paramref name="key"/>; an unregistered key is a lookup failure.</summary>
    public TState GetState(TKey key) => states[key];

    /// <summary>All registered states in registration order.</summary>
    public TState[] GetAllStates() => states.Values.ToArray();

    /// <summary>Sets the initial state; ignored once a state is current.</summary>
    public void SetState(TKey key)
    {
        if (State is not null) return;
        currentStateKey = key;
        State = states[key];
    }

    /// <summary>
    /// Switches at once when the current key allows <paramref name="key"/> (or has no list); a refused change
    /// writes an error line and leaves the machine as it was.
    /// </summary>
    public void ChangeState(TKey key)
    {
        if (allowedTransition.TryGetValue(currentStateKey, out var allowed) && !allowed.Contains(key))
        {
            Log.LogError("Not allowed transition from {From} to {To}!", currentStateKey, key);
            return;
        }
        Log.LogInformation("State changed to {State}!", key);
        State = states[key];
        currentStateKey = key;
    }

    /// <summary>
    /// Waits <paramref name="delay"/> seconds of wall-clock time (not scaled by the game's time scale), then
    /// makes the immediate change on the main thread through its posted-work queue. Returns at once; there is
    /// no cancellation. Call it on the main thread.
    /// </summary>
    public void ChangeState(TKey key, float delay)
    {
        var mainThread = SynchronizationContext.Current
            ?? throw new InvalidOperationException("A delayed state change is requested on the main thread, whose queue runs it.");
        var wait = delay > 0 ? TimeSpan.FromSeconds(Math.Min(delay, int.MaxValue / 1000.0)) : TimeSpan.Zero;
        // Posted from the timer's thread the moment it fires; the queue runs it at its next drain.
        Task.Delay(wait, Clock).ContinueWith(
            static (_, s) =>
            {
                var (machine, target, queue) = ((FSMProcessor<TKey, TState>, TKey, SynchronizationContext))s!;
                queue.Post(static p =>
                {
                    var (m, k) = ((FSMProcessor<TKey, TState>, TKey))p!;
                    m.ChangeState(k);
                }, (machine, target));
            },
            (this, key, mainThread), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
