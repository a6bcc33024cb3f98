using System.Collections;

namespace Foamride.Game;

/// <summary>
/// Turns the level about the player at each bend. Every turn trigger of the course starts a timed turn of
/// the level object about the trigger's position; while it runs, <see cref="LevelProperites.LevelDeltaRotation"/>
/// carries the yaw change of each frame (at most one degree) so the chairs lean into the bend, and the
/// pose the level ends in is published in the level's targets for the checkpoints.
/// <para>
/// A trigger met while a turn still runs does not start a second, competing turn. The running turn and the
/// new one become one: the level goes on turning from where it is to the pose it would have had if the
/// first turn had ended and the second had then been turned about the trigger where that end leaves it.
/// The targets name that pose at once, so a checkpoint passed on the way records it.
/// </para>
/// </summary>
public sealed class MoveRotationChangeSystem : GameSystem, IIniting
{
    /// <summary>A 90-degree turn lasts 1 ÷ this many seconds of game time; other angles proportionally.</summary>
    [Required, Positive]
    private float _changeSpeed = 1f;

    /// <summary>Progress 0..1 to the fraction of the angle turned; 0 at 0 and 1 from 1 on.</summary>
    private FloatCurve _rotateCurve = FloatCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>The level's yaw as the last step of the running turn set it (not wrapped to [0, 360)).</summary>
    private float _lastRotation;

    /// <summary>Which turn is the live one; a run whose number is older ends without touching the level.</summary>
    private int _turnNumber;
    private bool _isTurning;
    private TurnPath _runningPath;

    /// <summary>
    /// The turn triggers met so far, each once: every respawn re-arms them all. (A handler added at every bend
    /// would grow the respawn event's list through the ride, and allocate at each bend.)
    /// </summary>
    private readonly List<MoveRotationChangeComponent> _triggersToRearm = new();

    /// <summary>Ended runs of the turn, for the next one: a turn joined by another has two out until the older one's next frame.</summary>
    private readonly Stack<TurnRun> _spareRuns = new();

    /// <summary>True while a turn runs.</summary>
    public bool IsTurning => _isTurning;

    public void OnInit()
    {
        var triggers = Scene.FindAll<MoveRotationChangeComponent>();
        _triggersToRearm.Capacity = triggers.Count;
        _spareRuns.Push(new TurnRun(this));
        _spareRuns.Push(new TurnRun(this));
        foreach (var trigger in triggers) trigger.OnRotationChanged += OnRotationChanged;
        gameEvents.OnPlayerRespawned += OnPlayerRespawned;
    }

    private void OnRotationChanged(float deltaRotation, Vector3 rotatePoint, MoveRotationChangeComponent rotationComponent)
    {
        if (!_triggersToRearm.Contains(rotationComponent)) _triggersToRearm.Add(rotationComponent);
        var level = gameData.LevelProperites.CurrentLevelObject?.Transform;
        if (level is null) return;
        if (_isTurning)
        {
            JoinRunningTurn(level, deltaRotation, rotatePoint);
            return;
        }
        var startRotation = LevelPose.Yaw(level.Rotation);
        _lastRotation = startRotation;
        SaveTargetLevelTransform(deltaRotation, rotatePoint);
        Host.Routines.StartChained(this, ChangeRotation(level.Position, startRotation, deltaRotation, rotatePoint, 0f));
    }

    /// <summary>Writes the pose the level has when this turn ends: its yaw plus the angle, its position swung about the pivot.</summary>
    private void SaveTargetLevelTransform(float deltaRotation, Vector3 rotatePoint)
    {
        var level = gameData.LevelProperites.CurrentLevelObject!.Transform;
        var properties = gameData.LevelProperites;
        properties.TargetLevelRotation = LevelPose.AboutUp(LevelPose.Yaw(level.Rotation) + deltaRotation);
        properties.TargetLevelPosition = LevelPose.RotateAbout(level.Position, rotatePoint, deltaRotation);
    }

    /// <summary>One turn of the level, from its pose now by the trigger's angle about the trigger's position.</summary>
    private IEnumerator<Wait> ChangeRotation(Vector3 startPosition, float startRotation, float deltaRotation, Vector3 rotatePoint, float interpolateTime)
    {
        var properties = gameData.LevelProperites;
        var path = TurnPath.About(startPosition, startRotation, deltaRotation, rotatePoint,
            properties.TargetLevelPosition, properties.TargetLevelRotation);
        return Turn(path, interpolateTime);
    }

    /// <summary>
    /// Folds a new trigger into the running turn: its pivot is where the trigger will stand when the running
    /// turn ends, the new end pose is that end turned by the new angle about it, and the level heads there
    /// from its pose now, the remaining and the new angle together, with no jump.
    /// </summary>
    private void JoinRunningTurn(Transform level, float deltaRotation, Vector3 rotatePoint)
    {
        var properties = gameData.LevelProperites;
        var runningEndPosition = properties.TargetLevelPosition;
        var runningEndRotation = properties.TargetLevelRotation;
        var (pivotAtEnd, _) = LevelPose.Carry(rotatePoint, Quaternion.Identity, level.Position, level.Rotation, runningEndPosition, runningEndRotation);

        properties.TargetLevelRotation = LevelPose.AboutUp(LevelPose.Yaw(runningEndRotation) + deltaRotation);
        properties.TargetLevelPosition = LevelPose.RotateAbout(runningEndPosition, pivotAtEnd, deltaRotation);

        var remaining = _runningPath.StartYaw + _runningPath.Delta - _lastRotation;
        var added = Mathx.DeltaAngle(0f, deltaRotation);
        var path = TurnPath.Between(level.Position, _lastRotation, remaining + added,
            properties.TargetLevelPosition, properties.TargetLevelRotation, MathF.Max(MathF.Abs(remaining + added), MathF.Abs(added)));
        Host.Routines.StartChained(this, Turn(path, 0f));
    }

    /// <summary>A run of the turn along <paramref name="path"/>, a spare one if there is one.</summary>
    private IEnumerator<Wait> Turn(TurnPath path, float interpolateTime) =>
        (_spareRuns.Count > 0 ? _spareRuns.Pop() : new TurnRun(this)).Arm(path, interpolateTime);

    /// <summary>
    /// The turn's timed sequence: one step now, inside the trigger's report, then one step per frame. It
    /// carries its progress in one run instead of chaining a new run each frame, and it is written out rather
    /// than an iterator method so that its object serves a later turn: the runner ends every run it started
    /// with <see cref="Dispose"/>, which makes it a spare again. Started with the runner's reused bookkeeping,
    /// a bend allocates nothing.
    /// </summary>
    private sealed class TurnRun(MoveRotationChangeSystem system) : IEnumerator<Wait>
    {
        private const int NotStarted = 0, Waiting = 1, Over = 2, Spare = 3;
        private int _state = Spare;
        private TurnPath _path;
        private float _interpolateTime;
        private int _number;
        private LevelProperites _properties = null!;

        public Wait Current => Wait.NextFrame;
        object IEnumerator.Current => Current;

        public TurnRun Arm(TurnPath path, float interpolateTime)
        {
            _path = path;
            _interpolateTime = interpolateTime;
            _state = NotStarted;
            return this;
        }

        public bool MoveNext()
        {
            switch (_state)
            {
                case NotStarted:
                    _number = ++system._turnNumber;
                    system._isTurning = true;
                    system._runningPath = _path;
                    _properties = system.gameData.LevelProperites;
                    break;
                case Waiting:
                    // A newer turn has taken over (or a respawn has put the level back): it owns the lean now.
                    if (_number != system._turnNumber) return End();
                    if (_interpolateTime >= 1f)
                    {
                        _properties.LevelDeltaRotation = 0f;
                        system._isTurning = false;
                        return End();
                    }
                    break;
                default:
                    return false;
            }
            if (!Step()) return End();
            _state = Waiting;
            return true;
        }

        /// <summary>Moves the level one frame along the path; false when this turn is no longer the live one or the level has gone.</summary>
        private bool Step()
        {
            var level = _properties.CurrentLevelObject?.Transform;
            if (_number != system._turnNumber || level is null) return false;

            // An angle of 0 has no length to pace: it is over at once.
            _interpolateTime = _path.PaceDegrees > 0f ? _interpolateTime + system._changeSpeed * system.Time.FrameDeltaTime * (90f / _path.PaceDegrees) : 1f;
            var f = Mathx.Clamp01(system._rotateCurve.Evaluate(_interpolateTime));
            var angle = _path.YawAt(f);
            _properties.LevelDeltaRotation = Math.Clamp(angle - system._lastRotation, -1f, 1f);
            system._lastRotation = angle;
            if (f >= 1f)
            {
                // The end pose exactly, as the targets name it, rather than its float-rounded recomputation.
                level.SetPositionAndRotation(_path.EndPosition, _path.EndRotation);
            }
            else
            {
                level.Rotation = LevelPose.AboutUp(angle);
                level.Position = _path.PositionAt(angle, f);
            }
            return true;
        }

        private bool End()
        {
            _state = Over;
            return false;
        }

        public void Reset() => throw new NotSupportedException("A turn's run cannot be rewound; the system starts a new one.");

        public void Dispose()
        {
            if (_state == Spare) return;
            _state = Spare;
            _properties = null!;
            system._spareRuns.Push(this);
        }
    }

    /// <summary>
    /// The respawn has put the level back to its recorded pose: a turn still running would drag it off, so it
    /// ends here, and the targets name the level's pose again until the next bend.
    /// </summary>
    private void OnPlayerRespawned(Player player)
    {
        foreach (var trigger in _triggersToRearm)
            if (trigger != null) trigger.IsUsed = false;
        _turnNumber++;
        _isTurning = false;
        var properties = gameData.LevelProperites;
        properties.LevelDeltaRotation = 0f;
        if (properties.CurrentLevelObject?.Transform is not { } level) return;
        properties.TargetLevelPosition = level.Position;
        properties.TargetLevelRotation = level.Rotation;
    }
}
