using Foamride.Engine.Render;

namespace Foamride.Game;

/// <summary>
/// Records the player's run, one pose a physics step from the green light, and keeps it as the level's
/// ghost when the player crosses the finish faster than the best run so far. When the level has a best
/// run, a see-through copy of the chair and rider (no bodies, no colliders: it meets nothing and counts for
/// nothing) rides it from the green light, fading out as it nears the camera, and each checkpoint shows the
/// split against the best run for a moment.
/// <para>
/// Poses are taken, and the ghost is posed, at the end of each frame, when the scene stands as it is drawn:
/// pose n is where the chair stood after race step n + 1, in the level's frame of that moment, and the ghost
/// shows pose n - 1 in a frame that ends after n steps. The chair moves in physics steps while a turning level
/// moves every frame, so the ghost is carried by the level's pose at the end of the last frame with a step,
/// as a chair is: with the same input it stands where the recorded chair stood in every frame, and on another
/// ride it stays on the course however the level turns.
/// </para>
/// </para>
/// </summary>
public sealed class GhostSystem : GameSystem, IIniting, IFixedUpdating, IUpdating
{
    /// <summary>A chair and a rider as plain models, children "Chair" and "Rider".</summary>
    [Required] private SceneObject _ghostTemplate = null!;

    /// <summary>The split read-out on the game screen, shown for <see cref="_splitSeconds"/> after each checkpoint.</summary>
    [Required] private UiText _splitText = null!;

    [Positive] private float _splitSeconds = 2f;

    /// <summary>The ghost's opacity at a distance, and the distances (units from the camera) over which it fades out.</summary>
    private float _opacity = 0.45f;
    private float _fadeNear = 1.5f;
    private float _fadeFar = 4f;

    /// <summary>Half of every colour of the ghost, so it reads as the player's shadow rather than another racer.</summary>
    private static readonly Color Tint = new(0.75f, 0.9f, 1f);
    private static readonly Color Ahead = new(0.35f, 1f, 0.45f);
    private static readonly Color Behind = new(1f, 0.35f, 0.3f);

    /// <summary>Poses reserved for a level without a best run: 90 s of 0.02 s steps (56 B each, about 250 KB).</summary>
    private const int ReservedPoses = 90 * 50;

    private readonly List<GhostPose> _poses = new();
    private readonly List<float> _splits = new();
    private readonly List<(MeshRenderer Renderer, Color Color)> _renderers = new();
    private GhostStore _store = null!;
    private GhostRun? _best;
    private ulong _levelHash;
    private int _levelNumber;
    private Player? _player;
    private Transform? _level;
    private Transform? _camera;
    private SceneObject? _ghost;
    private Transform? _ghostChair;
    private Transform? _ghostRider;
    private int _steps;
    private int _stepsPosed = -1;
    private Matrix4x4 _carrier = Matrix4x4.Identity;
    private Quaternion _carrierTurn = Quaternion.Identity;
    private bool _recording = true;
    private bool _finished;
    private float _splitLeft;

    /// <summary>The level's best run when this run started, or null.</summary>
    public GhostRun? Best => _best;

    /// <summary>The hash of this level's data, which its ghost file must carry.</summary>
    public ulong LevelHash => _levelHash;

    /// <summary>The ghost's chair, when one rides.</summary>
    public Transform? GhostChair => _ghostChair;

    public void OnInit()
    {
        _store = GhostStore.For(Host);
        var properties = gameData.LevelProperites;
        _levelNumber = properties.CurrentLevelNumber;
        _level = properties.CurrentLevelObject?.Transform;
        _player = Scene.FindFirst<Player>();
        _camera = Scene.FindFirst<Camera>()?.Transform;
        if (Scene.FindAllIncludingInactive<LevelLoadingSystem>().FirstOrDefault() is { } loader && _levelNumber >= 1 && _levelNumber <= loader.LevelsCount)
        {
            _levelHash = LevelFingerprint.Of(loader.LevelTemplate(_levelNumber));
            _best = _store.Load(_levelNumber, _levelHash);
        }
        else
        {
            _recording = false;
        }
        if (_best is not null && _level is not null) MakeGhost();
        // Reserved before the ride, so recording never grows the list (and allocates) in the middle of one.
        if (_recording) _poses.EnsureCapacity(_best is null ? ReservedPoses : _best.Poses.Count + _best.Poses.Count / 4);

        var checkPoints = Scene.FindAll<CheckPointComponent>();
        // Reserved too: a checkpoint passed mid-ride then neither grows the list nor makes its split's text.
        _splits.EnsureCapacity(checkPoints.Count);
        if (_best is not null) SplitText.Prepare();
        foreach (var checkPoint in checkPoints) checkPoint.OnCheckPointEnter += _ => OnCheckPoint();
        gameEvents.OnPlayerRespawned += player => _player = player;
        gameEvents.OnPlayerCameToFinish += () => _finished = true;
        gameEvents.OnGameFailed += _ => _recording = false;
        _splitText.SceneObject.SetActive(false);
        _store.EndOfFrame = EndOfFrame;
    }

    public void OnFixedUpdate()
    {
        if (gameEvents.RaceIsStarted) _steps++;
    }

    public void OnUpdate()
    {
        if (_splitLeft <= 0f) return;
        _splitLeft -= Time.FrameDeltaTime;
        if (_splitLeft <= 0f) _splitText.SceneObject.SetActive(false);
    }

    private void EndOfFrame()
    {
        Record();
        Ride();
    }

    /// <summary>One pose for each step since the last frame (a slow frame may hold several: they share the pose).</summary>
    private void Record()
    {
        if (!_recording) return;
        if (_player is not null && _level is not null)
            while (_poses.Count < _steps) _poses.Add(PoseOf(_player, _level));
        // The crossing's step is in: the run is complete.
        if (_finished) Keep();
    }

    private void Ride()
    {
        if (_best is null || _ghost is null) return;
        var riding = _store.Shown && _steps >= 1 && _steps <= _best.Poses.Count;
        if (_ghost.ActiveSelf != riding) _ghost.SetActive(riding);
        if (!riding) return;
        if (_steps != _stepsPosed)
        {
            _stepsPosed = _steps;
            _carrier = _level!.LocalToWorld;
            _carrierTurn = _level.Rotation;
        }
        var pose = _best.PoseAt(_steps - 1);
        _ghostChair!.SetPositionAndRotation(Vector3.Transform(pose.ChairPosition, _carrier), Quaternion.Normalize(_carrierTurn * pose.ChairRotation));
        _ghostRider!.SetPositionAndRotation(Vector3.Transform(pose.RiderPosition, _carrier), Quaternion.Normalize(_carrierTurn * pose.RiderRotation));
        Fade();
    }

    private void MakeGhost()
    {
        _ghost = Scene.Instantiate(_ghostTemplate);
        _ghostChair = _ghost.Transform.Find("Chair");
        _ghostRider = _ghost.Transform.Find("Rider");
        if (_ghostChair is null || _ghostRider is null)
        {
            Scene.Destroy(_ghost);
            _ghost = null;
            throw new InvalidOperationException($"The ghost template '{_ghostTemplate.Name}' needs children named Chair and Rider.");
        }
        foreach (var renderer in _ghost.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            renderer.CastsBlobShadow = false;
            _renderers.Add((renderer, Color.Lerp(renderer.MainColor, Tint, 0.5f)));
        }
        // Until the green light it waits at the start, where the recorded chair stood.
        _ghost.SetActive(false);
    }

    /// <summary>Fully see-through within <see cref="_fadeNear"/> of the camera, at <see cref="_opacity"/> beyond <see cref="_fadeFar"/>.</summary>
    private void Fade()
    {
        var distance = _camera is null ? float.MaxValue : Vector3.Distance(_camera.Position, _ghostChair!.Position);
        var t = Math.Clamp((distance - _fadeNear) / MathF.Max(_fadeFar - _fadeNear, 1e-3f), 0f, 1f);
        var alpha = _opacity * t * t * (3f - 2f * t);
        foreach (var (renderer, color) in _renderers) renderer.MainColor = color.WithAlpha(color.A * alpha);
    }

    private void OnCheckPoint()
    {
        _splits.Add(gameData.RaceTime);
        var index = _splits.Count - 1;
        if (_best is null || index >= _best.Splits.Count) return;
        var difference = gameData.RaceTime - _best.Splits[index];
        _splitText.Text = SplitText.Of(difference);
        _splitText.Color = difference < 0f ? Ahead : Behind;
        _splitText.SceneObject.SetActive(true);
        _splitLeft = _splitSeconds;
    }

    /// <summary>The run is the level's best when there was none or it was faster.</summary>
    private void Keep()
    {
        _recording = false;
        var raceTime = gameData.RaceTime;
        if (_poses.Count == 0 || raceTime <= 0f || (_best is not null && raceTime >= _best.RaceTime)) return;
        _store.Save(new GhostRun(_levelNumber, _levelHash, raceTime, _splits.ToArray(), _poses.ToArray()));
    }

    private static GhostPose PoseOf(Player player, Transform level)
    {
        var toLevel = Quaternion.Inverse(level.Rotation);
        var chair = player.Transform;
        var rider = player.Ragdoll;
        return new GhostPose(level.InverseTransformPoint(chair.Position), Quaternion.Normalize(toLevel * chair.Rotation),
            level.InverseTransformPoint(rider.Position), Quaternion.Normalize(toLevel * rider.Rotation));
    }
}
