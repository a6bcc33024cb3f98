using Microsoft.Extensions.Logging;

namespace Foamride.Game;

/// <summary>
/// Ends the race when the player's chair crosses the finish: control goes off, the finish effects start, the
/// player's speed rolls out to a standstill and then the game switches to Victory. A crossing after the run
/// was lost changes nothing: a run ends once.
/// </summary>
public sealed class LevelCompleteSystem : GameSystem, IIniting
{
    /// <summary>Normalised-speed units per second of game time; zero or less would never reach Victory.</summary>
    [Required, Positive]
    private float _playerDecelerationSpeed;

    // The roll-out's runs, made with the level: their sequences and the runner's bookkeeping are reused, so
    // neither the crossing nor the frames of the roll-out allocate.
    private FrameStepRuns? _rollOut;

    /// <summary>The finish effects as the level placed them, so the crossing need not search the scene.</summary>
    private FinishEffectsComponent? _effects;

    /// <summary>Needs the level copy in the scene already: the finish is part of the course.</summary>
    public void OnInit()
    {
        if (Scene.FindFirst<FinishTriggerComponent>() is { } finish) finish.OnFinishTrigger += OnCameToFinish;
        else Host.Log.LogError("No {Finish} in the scene: this race cannot be won.", nameof(FinishTriggerComponent));
        gameEvents.OnPlayerCameToFinish += () => gameEvents.LevelIsCompleted = true;
        _effects = Scene.FindFirst<FinishEffectsComponent>();
        _rollOut = new FrameStepRuns(SlowDown, AfterRollOutFrame);
    }

    private void OnCameToFinish(Chair chair)
    {
        if (gameEvents.RunIsOver) return;
        gameEvents.RunIsOver = true;
        gameEvents.OnPlayerCameToFinish?.Invoke();
        gameData.EnablePlayerControl = false;
        // A finish without effects still ends in Victory. Index loop: a foreach over the read-only list boxes its enumerator.
        if (FinishEffects() is { } effects)
            for (var i = 0; i < effects.Effects.Count; i++) effects.Effects[i].Play();
        StartRollOutRun();
    }

    /// <summary>The effects found with the level while they are still live and shown, else whatever the scene holds now.</summary>
    private FinishEffectsComponent? FinishEffects() =>
        _effects is { IsDestroyed: false, SceneObject.ActiveInHierarchy: true } ? _effects : _effects = Scene.FindFirst<FinishEffectsComponent>();

    /// <summary>
    /// One run of the roll-out: one speed step, a frame's wait, then a fresh run while the speed is above the
    /// dead zone; Victory comes in the first frame that begins at or below it, so at least one frame after the crossing.
    /// </summary>
    private IEnumerator<Wait> MakeVictoryDelay() => _rollOut!.Next();

    private void StartRollOutRun() => Host.Routines.StartChained(this, MakeVictoryDelay());

    private void SlowDown()
    {
        // The frame's time even when the crossing is reported inside a physics step.
        var step = Time.FrameDeltaTime * _playerDecelerationSpeed;
        gameData.NormalizedPlayerSpeed = NumberExtensions.Lerp(gameData.NormalizedPlayerSpeed, 0f, step);
    }

    private void AfterRollOutFrame()
    {
        if (gameData.NormalizedPlayerSpeed > 0.01f) StartRollOutRun();
        else OnVictory();
    }

    private static void OnVictory() => Bootstrap.ChangeGameState(EGamestate.Victory);
}
