using System.Runtime.ExceptionServices;
using Foamride.Engine.Data;
using Foamride.Engine.Input;
using Foamride.Engine.Physics;
using Foamride.Engine.Platform;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Foamride.Engine;

/// <summary>A part of the host that advances once per frame after the timed sequences (tweens, particles).</summary>
public interface IFrameService
{
    void Advance(GameTime time);

    /// <summary>The scene's content is about to be replaced.</summary>
    void OnSceneUnloading();
}

/// <summary>What a host is built with. Everything has a working default; tests swap clocks, stores and sources.</summary>
public sealed class HostOptions
{
    public TimeProvider Clock { get; init; } = TimeProvider.System;
    public ILoggerFactory LoggerFactory { get; init; } = NullLoggerFactory.Instance;
    public int? Seed { get; init; }

    /// <summary>Where progress is kept; the game passes a <see cref="FileSettingsStore"/>, tests keep the default in-memory one.</summary>
    public ISettingsStore? Settings { get; init; }

    /// <summary>
    /// Tests want a failing callback to fail the test; the game logs it and carries on with the next callback,
    /// except for a <see cref="SceneDataException"/>, which always leaves <see cref="Host.Frame"/>. A non-finite
    /// number given to physics is refused with a warning in the game and throws in tests (<see cref="Physics.NonFinite"/>).
    /// </summary>
    public bool ThrowCallbackErrors { get; init; }
}

/// <summary>
/// The host runtime: one scene, its clock, input and physics, and the frame loop that drives them.
/// Everything runs on the thread that calls <see cref="Frame"/>.
/// </summary>
public sealed class Host
{
    private readonly List<IFrameService> frameServices = new();
    private readonly CallbackErrorLog errorLog;
    private int? requestedScene;

    public Host(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Clock = options.Clock;
        LoggerFactory = options.LoggerFactory;
        Log = LoggerFactory.CreateLogger("Foamride");
        errorLog = new CallbackErrorLog(Log, Clock);
        ThrowCallbackErrors = options.ThrowCallbackErrors;
        Random = new GameRandom(options.Seed);
        Settings = options.Settings ?? new MemorySettingsStore();
        Scene = new Scene(this);
        Routines = new RoutineRunner(this);
        MainThread = new MainThreadQueue(this);
        Analytics = new AnalyticsStandIn(Log, Clock, filePath: null);
        Social = new SocialSdkStandIn(this);
    }

    public Scene Scene { get; }
    public GameTime Time { get; } = new();
    public RoutineRunner Routines { get; }
    public MainThreadQueue MainThread { get; }
    public PointerInput Input { get; } = new();

    /// <summary>The keys that went down this frame, sampled with the pointer.</summary>
    public KeyInput Keys { get; } = new();
    public Display Display { get; } = new();
    public GameRandom Random { get; }

    /// <summary>The key-value settings store (saved progress).</summary>
    public ISettingsStore Settings { get; }

    /// <summary>Wall clock for real-time delays (a fake one in tests).</summary>
    public TimeProvider Clock { get; }
    public ILoggerFactory LoggerFactory { get; }
    public ILogger Log { get; }
    public bool ThrowCallbackErrors { get; }

    /// <summary>Rigid-body physics; its Jitter2 world is made with the first collider. Tests that want none set <see cref="NoPhysics"/>.</summary>
    public IPhysicsWorld Physics { get; set; } = new PhysicsWorld();

    /// <summary>The publisher's analytics; by default reports are only logged (the app writes them to the data folder).</summary>
    public IAnalytics Analytics { get; set; }

    /// <summary>The social SDK; by default the stand-in with its default settings.</summary>
    public ISocialSdk Social { get; set; }
    public ISceneSource? Scenes { get; set; }

    /// <summary>Assets loaded by folder and class (pool descriptions); set with the scene source.</summary>
    public IResourceFolders? Resources { get; set; }

    /// <summary>Set when the game or the player asks to quit; the runner ends the loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Callback failures reported so far, every one counted. The log has the first of a run of identical
    /// failures in full and then a count of the repeats now and then (see <see cref="CallbackErrorLog"/>).
    /// </summary>
    public int CallbackErrorCount { get; private set; }

    public void AddFrameService(IFrameService service) => frameServices.Add(service);
    public T? GetFrameService<T>() where T : class, IFrameService
    {
        // A loop rather than a query: renderers ask for services every frame and must not allocate.
        foreach (var service in frameServices)
            if (service is T match) return match;
        return null;
    }

    /// <summary>The host's service of class <typeparamref name="T"/>, made by <paramref name="create"/> and added on first use.</summary>
    public T GetOrAddFrameService<T>(Func<Host, T> create) where T : class, IFrameService
    {
        var service = GetFrameService<T>();
        if (service is null)
        {
            service = create(this);
            AddFrameService(service);
        }
        return service;
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Asks for the scene with <paramref name="buildIndex"/> to replace the running one at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        CheckSceneIndex(buildIndex);
        requestedScene = buildIndex;
    }

    /// <summary>Loads a scene at once: for start-up, before the first frame.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        CheckSceneIndex(buildIndex);
        RunOnMainThread(() => PerformSceneLoad(buildIndex));
    }

    /// <summary>
    /// One frame: input, pending starts, 0..n fixed steps, per-frame callbacks, timed sequences and the
    /// main-thread queue, frame services, then end-of-frame destruction and any requested scene load.
    /// </summary>
    public void Frame(float deltaTime)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            Time.BeginFrame(deltaTime);
            Input.Sample(Time.FrameCount);
            Keys.Sample(Time.FrameCount);
            Scene.RunPendingStarts();
            RunFixedSteps();
            RunFrameCallbacks();
            Routines.ResumeDue();
            MainThread.Drain();
            // By index: a service may be added during the frame (a click handler making the first particle system).
            for (var i = 0; i < frameServices.Count; i++) frameServices[i].Advance(Time);
            Scene.FlushDestroyed();
            if (requestedScene is { } index)
            {
                requestedScene = null;
                PerformSceneLoad(index);
            }
            errorLog.EndFrame();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Runs one callback (<paramref name="name"/>, e.g. "OnStart", names it in the log) with the host's fault isolation.</summary>
    internal void Invoke<T>(Component component, T target, Action<T> callback, string name)
    {
        try
        {
            callback(target);
        }
        catch (Exception e) when (!ThrowCallbackErrors)
        {
            ReportCallbackError(component, name, e);
        }
    }

    /// <summary>A callback failed: counted, logged (repeats as counts), and the caller goes on with the next.</summary>
    internal void ReportCallbackError(Component? component, string callback, Exception e)
    {
        // Bad game data met at run time (a resource folder's file) ends the run with its one-line message,
        // as a failed scene load does, instead of letting the game go on half set up.
        if (e is SceneDataException) ExceptionDispatchInfo.Throw(e);
        CallbackErrorCount++;
        errorLog.Report(component, callback, e);
    }

    private const string PhysicsStepName = "Physics step";

    private void RunFixedSteps()
    {
        // A frame runs at most this many steps; the rest of a long stall is dropped, not caught up.
        const int MaxStepsPerFrame = 5;
        var step = Time.FixedDeltaTime;
        var steps = 0;
        while (Time.Accumulator >= step - 1e-6f && steps < MaxStepsPerFrame)
        {
            Time.Accumulator -= step;
            steps++;
            Time.InFixedStep = true;
            try
            {
                var pass = Scene.FixedStepCallbacks.Pass;
                for (var next = 0; next < pass.Length;)
                {
                    try { CallbackPass.RunSteps(pass, ref next); }
                    catch (Exception e) when (!ThrowCallbackErrors) { ReportCallbackError(pass[next++].Component, nameof(IFixedStepCallback.OnFixedStep), e); }
                }
                // A world that cannot step (a value Jitter2 refuses) fails like a callback: said, counted, and the frame goes on.
                try { Physics.Step(step); }
                catch (Exception e) when (!ThrowCallbackErrors) { ReportCallbackError(null, PhysicsStepName, e); }
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
        if (steps == MaxStepsPerFrame && Time.Accumulator > step) Time.Accumulator = 0;
    }

    private void RunFrameCallbacks()
    {
        // One handler for the whole pass (see CallbackPass): a failing callback is reported and the pass goes on after it.
        var pass = Scene.FrameCallbacks.Pass;
        for (var next = 0; next < pass.Length;)
        {
            try { CallbackPass.RunFrames(pass, ref next); }
            catch (Exception e) when (!ThrowCallbackErrors) { ReportCallbackError(pass[next++].Component, nameof(IFrameCallback.OnFrame), e); }
        }
    }

    private void PerformSceneLoad(int buildIndex)
    {
        var content = Scenes!.Load(buildIndex);
        // Counts of repeating failures go out with the components they name.
        errorLog.Flush();
        for (var i = 0; i < frameServices.Count; i++) frameServices[i].OnSceneUnloading();
        // Sequences end with their components: everything but the objects kept across loads.
        Scene.ReplaceContent(buildIndex, content.Name, content.Roots);
    }

    private void RunOnMainThread(Action action)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try { action(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    private void CheckSceneIndex(int buildIndex)
    {
        if (Scenes is null) throw new InvalidOperationException("No scene source is set on the host.");
        if (buildIndex < 0 || buildIndex >= Scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"There are {Scenes.Count} scenes in the build.");
    }
}
