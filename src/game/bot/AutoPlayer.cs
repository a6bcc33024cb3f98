using System.Globalization;
using System.Numerics;
using Foamride.Engine;
using Foamride.Engine.Input;
using Foamride.Engine.Render;
using Foamride.Engine.UI;
using Microsoft.Extensions.Logging;
using Tarvel;

namespace Foamride.Game;

/// <summary>
/// A bot that plays the game through the pointer alone, as a person would: it reads the scene each frame (the
/// chair, the course ahead, the fuel, the result screens) and answers with a pointer position and whether it
/// is held. While racing it holds, plans a line round obstacles, lose zones, props and other chairs, turns
/// toward pick-ups when the fuel runs low, and points at the road ahead where that line goes. On a result
/// screen it lets go and presses the button there: the next level after a win, a restart after a loss. It
/// never calls into the game or changes it; everything it does goes through the pointer the host samples.
/// </summary>
public sealed class AutoPlayer : IPointerSource
{
    /// <summary>Frames between fresh plans; the line is followed in between.</summary>
    private const int FramesPerPlan = 3;

    /// <summary>
    /// The race starts on a press that goes down while the game runs, not on a hold carried in: at the start of a
    /// run the pointer stays up this many frames (the screen is read first), and a hold that has not started the
    /// race after <see cref="StartRetryFrames"/> is let go for <see cref="StartReleaseFrames"/> and pressed again.
    /// </summary>
    private const int StartReadingFrames = 20;
    private const int StartRetryFrames = 15;
    private const int StartReleaseFrames = 3;

    /// <summary>A full tank, and the fuel a pick-up adds (the shipped pick-up's), units.</summary>
    private const float FullTank = 100f;
    private const float PickUpFuel = 30f;

    /// <summary>Units of course one unit of fuel carries the chair at top speed, rounded down.</summary>
    private const float UnitsPerFuel = 3.2f;

    private readonly Host _host;
    private readonly CourseMap _map = new();
    private readonly LanePlanner _planner = new();
    private readonly ButtonPresser _presser = new();
    private AllLevelsWonSystem? _allWon;
    private readonly ChairTrack _track = new();
    private (float, float)[] _chairs = new (float, float)[8];

    private GameData? _gameData;
    private SceneObject? _mapLevel;
    private Player? _player;
    private Camera? _camera;
    private VictoryUIScreen? _victory;
    private LoseUIScreen? _lose;
    private bool _resultLogged;

    /// <summary>The result of the last run, logged once its button's save is done: when the next run's scene is up.</summary>
    private string? _pendingResult;
    private Vector2 _position;
    private int _framesToPlan;
    private bool _planned;
    private GameEvents? _events;

    /// <summary>Frames the pointer has been held toward the start of the race; negative while it is let up first.</summary>
    private int _startHold;

    public AutoPlayer(Host host) => _host = host;

    /// <summary>The planner of the last racing frame, for a look at its line.</summary>
    public LanePlanner Planner => _planner;

    /// <summary>The world x the pointer steered to in the last racing frame, NaN before any.</summary>
    public float SteeredX { get; private set; } = float.NaN;

    /// <summary>The world x the bot wanted to steer to in the last racing frame.</summary>
    public float WantedX { get; private set; } = float.NaN;

    /// <summary>Levels won and runs lost so far, counted as their result screens show.</summary>
    public int Wins { get; private set; }
    public int Losses { get; private set; }

    public PointerSample Sample(long frame)
    {
        if (!FindRun(out var gameData, out var level)) return Let();
        if (ResultButton(out var won) is { } button)
        {
            if (!_resultLogged) NoteResult(gameData, won);
            var sample = _presser.Next(_host, button);
            _position = sample.Position;
            return sample;
        }
        _presser.Forget();
        return Ride(gameData, level);
    }

    /// <summary>The records of the running scene and its level; false while a scene is loading or has none.</summary>
    private bool FindRun(out GameData gameData, out SceneObject level)
    {
        gameData = null!;
        level = null!;
        if (Bootstrap.LastOffered<GameData>() is not { } current) return false;
        if (!ReferenceEquals(current, _gameData))
        {
            // A new run: everything found in the last one went with its scene, and the last one's press is saved.
            if (_pendingResult is not null) LogResult(_pendingResult);
            _pendingResult = null;
            _gameData = current;
            _mapLevel = null;
            _player = null;
            _camera = null;
            _victory = null;
            _lose = null;
            _allWon = null;
            _resultLogged = false;
            _events = null;
            _startHold = -StartReadingFrames;
            _track.Clear();
            _planned = false;
            _presser.Forget();
        }
        if (current.LevelProperites.CurrentLevelObject is not { } loaded || loaded == null) return false;
        gameData = current;
        level = loaded;
        return true;
    }

    /// <summary>The result screen's button, once its screen shows it; <paramref name="won"/> says which screen.</summary>
    private UiButton? ResultButton(out bool won)
    {
        var scene = _host.Scene;
        if (_victory == null) _victory = scene.FindFirst<VictoryUIScreen>();
        if (_lose == null) _lose = scene.FindFirst<LoseUIScreen>();
        _allWon ??= scene.FindFirst<AllLevelsWonSystem>();
        won = true;
        if (_allWon is { NoticeShown: true }) return _allWon.ContinueButton;
        if (_victory != null && IsShown(_victory.NextLevelButton)) return _victory.NextLevelButton;
        won = false;
        if (_lose != null && IsShown(_lose.RestartButton)) return _lose.RestartButton;
        return null;
    }

    private static bool IsShown(UiButton? button) => button != null && button.IsActiveAndEnabled && button.Interactable;

    /// <summary>
    /// Takes the result as its screen shows it: the level, won or lost and why, the place where enemy chairs ride,
    /// the race time. The progress is added when the line is logged, after the button has saved it.
    /// </summary>
    private void NoteResult(GameData gameData, bool won)
    {
        _resultLogged = true;
        if (won) Wins++;
        else Losses++;
        var outcome = won ? "won" : _lose?.Reason is { } reason ? $"lost ({LossReasonText.Logged(reason)})" : "lost";
        var place = ResultPlace.Of(gameData, _host.Scene) is var p and >= 1 ? string.Create(CultureInfo.InvariantCulture, $", place {p}") : "";
        _pendingResult = string.Create(CultureInfo.InvariantCulture,
            $"level {gameData.LevelProperites.CurrentLevelNumber} {outcome}{place}, time {RaceTimeText.Seconds(gameData.RaceTime)} s");
    }

    /// <summary>One line per result: <c>Autoplay: level 3 won, place 1, time 47.31 s; progress 3 won, next level 4.</c></summary>
    private void LogResult(string result)
    {
        var info = LevelsInfo();
        _host.Log.LogInformation("Autoplay: {Result}; progress {Won} won, next level {Next}.", result, info?.CompletedLevelsCount, info?.CurrentLevelNumber);
    }

    private static LevelsInfo? LevelsInfo() => Bootstrap.LastOffered<PlayerData>()?.LevelsInfo;

    private PointerSample Ride(GameData gameData, SceneObject level)
    {
        var scene = _host.Scene;
        if (_player == null)
        {
            _player = scene.FindFirst<Player>();
            _track.Clear();
            _planned = false;
            if (_player == null) return Let();
        }
        if (_camera == null) _camera = Camera.MainOf(scene);
        if (_camera == null) return Let();
        var chair = _player.Transform.Position;
        if (!ReferenceEquals(_mapLevel, level))
        {
            _map.Build(scene, level.Transform, chair);
            _mapLevel = level;
        }

        var properites = gameData.LevelProperites;
        // While the level turns, plan on the course as it will lie when the turn is over.
        var turning = properites.LevelDeltaRotation != 0f && !LevelPose.IsUnset(properites.TargetLevelRotation);
        var levelPosition = turning ? properites.TargetLevelPosition : level.Transform.Position;
        var levelRotation = turning ? Quaternion.Normalize(properites.TargetLevelRotation) : level.Transform.Rotation;
        var progress = _map.MeasurePlayer(chair, levelPosition, levelRotation, out var offset);
        _track.Add(progress, chair.X, _host.Time.DeltaTime);

        // A fresh plan twenty times a second is quicker than anyone reacts, at a third of the work.
        if (_framesToPlan-- <= 0 || !_planned)
        {
            _planner.Plan(_map, progress, chair.X, chair.X - offset, _track.ForwardSpeed, FuelWanted(gameData, progress), MeasureChairs());
            _framesToPlan = FramesPerPlan - 1;
            _planned = true;
        }
        var wanted = Math.Clamp(LineFollower.PointAt(_player, progress, chair.X, _track.ForwardSpeed, _planner), -LanePlanner.Reach - 0.4f, LanePlanner.Reach + 0.4f);
        WantedX = wanted;
        if (PointerAim.Aim(_host, _camera, chair, wanted, out var point, out var steered))
        {
            _position = point;
            SteeredX = steered;
        }
        // Holding all the way once the race is on: letting go only slows the chair.
        return new PointerSample(Starting(), _position);
    }

    /// <summary>Whether the pointer is held this frame: always once the race has started, and before that a press from the pointer up.</summary>
    private bool Starting()
    {
        _events ??= Bootstrap.LastOffered<GameEvents>();
        if (_events is null || _events.RaceIsStarted) return true;
        if (_startHold >= StartRetryFrames) _startHold = -StartReleaseFrames;
        return ++_startHold > 0;
    }

    /// <summary>
    /// How much a pick-up is wanted (0..1): the share of its fuel the tank has room for (one taken with a full tank
    /// is wasted), in full while the tank cannot carry the chair to the finish, and at a third of that while it
    /// can: a cheap one is still taken, no detour is made for it.
    /// </summary>
    private float FuelWanted(GameData gameData, float progress)
    {
        var fuel = gameData.FuelStorage.FuelAmount;
        var room = Math.Clamp((FullTank - fuel) / PickUpFuel, 0f, 1f);
        var left = _map.Line.FinishProgress - progress;
        var enough = float.IsFinite(left) && fuel * UnitsPerFuel >= left * 1.15f + 15f;
        return enough ? room / 3f : room;
    }

    private ReadOnlySpan<(float Progress, float Offset)> MeasureChairs()
    {
        var enemies = _map.Enemies;
        if (_chairs.Length < enemies.Count) _chairs = new (float, float)[enemies.Count];
        var count = 0;
        // An index, not foreach: an enumerator over the IReadOnlyList would be boxed every frame.
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (enemy == null || !enemy.IsActiveAndEnabled) continue;
            var progress = _map.Measure(enemy.Transform.Position, out var offset);
            _chairs[count++] = (progress, offset);
        }
        return _chairs.AsSpan(0, count);
    }

    private PointerSample Let() => new(false, _position);
}
