using System.Numerics;
using Foamride.Engine;
using Foamride.Engine.Physics;
using Tarvel;

namespace Foamride.Game;

/// <summary>
/// The enemy chairs: each frame every enemy plans a lateral target and a speed by probing the course ahead,
/// and from the start of the race each physics step moves it through the motion model toward that target at
/// that speed, along the course.
/// <para>
/// An enemy rides in its own course frame. The course line (<see cref="CourseLine"/>, in the level's space)
/// gives every chair a progress along it and an offset across it; each enemy hangs from a lane object under
/// the level that sits on the line at the enemy's progress, heading the way the line runs, so the enemy
/// steers across its lane's x and moves along its z exactly as the player's chair does in the world. The
/// level's turns about the player carry the lanes with the level; an enemy on a stretch the player has not
/// reached yet rides that stretch, and its probes look along its lane, not along world +Z.
/// </para>
/// <para>
/// The same progress feeds the race's standings (<see cref="RaceStandings"/>), whose place is written to
/// <see cref="GameData.PlayerPlace"/> each frame until the player's run ends. Only the player's crossing ends
/// the race: an enemy across the finish has finished, its place ahead of the player fixed, and rolls out to
/// a stop beside the racing line. Enemies take no checkpoints, pick-ups or speed zones and do not turn the
/// level; a prop an enemy breaks slows that enemy for a moment. A frame of planning allocates nothing.
/// </para>
/// </summary>
public sealed class EnemiesMovementSystem : ChairMovementSystem, IIniting, IUpdating, IFixedUpdating
{
    /// <summary>Directions in the fan, both sides together, and the angle between neighbours (degrees).</summary>
    private const int FanSize = 14;
    private const int FanStep = 8;

    /// <summary>Layer 7: what an enemy treats as an obstacle ahead. Layers 7 and 8: what blocks a way round it.</summary>
    private const int ObstacleMask = 1 << 7;
    private const int EscapeBlockersMask = (1 << 7) | (1 << 8);

    /// <summary>
    /// What the sideways and forward probes see: the default layers but the steering surface (layer 6). The
    /// probes start at the chair's origin, just above the road, and would otherwise meet the next road piece
    /// at every seam and brake for the road itself.
    /// </summary>
    private const int ProbeMask = PhysicsWorld.DefaultMask & ~(1 << 6);

    private const float LookAheadRadius = 0.7f;
    private const float FanRadius = 0.65f;
    private const float ProbeRadius = 0.15f;
    private const float ForwardProbeLength = 0.5f;

    /// <summary>Height above the chair's origin of the planning casts, units.</summary>
    private const float PlanningHeight = 1f;

    /// <summary>Each search that finds every way blocked tries again this much shorter, at most this many times in all.</summary>
    private const float SearchShrink = 1.4f;
    private const int MaxSearchRounds = 5;

    /// <summary>From this normalised player speed on, the enemies race instead of matching the player.</summary>
    private const float RacingThreshold = 0.99f;

    /// <summary>Where across the road a finished enemy parks, as a fraction of the steering limit: off the racing line.</summary>
    private const float ParkingLane = 0.85f;

    /// <summary>How far ahead each enemy looks for obstacles, units.</summary>
    [Positive]
    private float _viewDistance = 20f;

    /// <summary>The enemies' base speed, units per second; every bound and change of their speed is relative to it.</summary>
    [Positive]
    private float _speed = 12f;

    /// <summary>Gap along the course (units) beyond which an enemy speeds up toward the player or slows down for it.</summary>
    [AtLeast(0)]
    private float _chaseDistance = 10f;

    /// <summary>
    /// Gap (units) an enemy ahead of the player may open before it eases off for the player; 0 means the chase
    /// distance. Longer than the chase distance, a rider who falls behind has the field to win back.
    /// </summary>
    [AtLeast(0)]
    private float _leadDistance;

    /// <summary>
    /// Each enemy's pace, in the order the enemies are found: the fraction of its planned speed it rides at
    /// (1 when the list is shorter). Different paces string the field out instead of riding as a pack.
    /// </summary>
    [Positive]
    private float[] _enemyPaces = [];

    private Transform _player = null!;
    private readonly Dictionary<Enemy, MoveProperties> _enemiesMovementData = new();

    /// <summary>Highest normalised player speed seen so far; the authored value is where it starts.</summary>
    private float _speedMultiplier;

    /// <summary>Radius of the centre line's bends where a straight meets the next, units (smaller where the straights are short).</summary>
    [AtLeast(0)]
    private float _bendRadius = 4f;

    /// <summary>Fraction of its speed an enemy loses when it breaks a prop, as the player's chair does.</summary>
    [AtLeast(0)]
    private float _breakSlowDown = 0.35f;

    /// <summary>How fast a slowed enemy gets its speed back, fraction of its speed per second.</summary>
    [Positive]
    private float _slowDownRecovery = 0.8f;

    /// <summary>Braking of an enemy across the finish, units per second squared: it stops a few chair lengths past the line.</summary>
    [Positive]
    private float _rollOutDeceleration = 5f;

    /// <summary>The enemies in the order they were found: planned and moved in this order, without a copy of the map's keys.</summary>
    private readonly List<Enemy> _enemies = new();

    /// <summary>The free directions of the last search, in the lane's frame, each scaled to its reach.</summary>
    private readonly Vector3[] _freeDirections = new Vector3[FanSize];
    private readonly FanCasts _fanCasts = new(FanSize, ObstacleMask);

    private CourseLine _course = null!;

    /// <summary>The space the course line and the lanes live in: the level object's, or the world's without one.</summary>
    private Transform? _courseSpace;

    /// <summary>Set when the player's run is lost: from then on no enemy moves.</summary>
    private bool _runIsLost;

    private float _playerProgress;
    private int _playerPiece = -1;
    private RaceStandings _standings = new(0);

    /// <summary>The course line every chair's progress is measured along.</summary>
    public CourseLine Course => _course;

    /// <summary>The player's progress along the course, as last measured.</summary>
    public float PlayerProgress => _playerProgress;

    /// <summary>The enemies, in the order they are planned and moved.</summary>
    public IReadOnlyList<Enemy> Enemies => _enemies;

    /// <summary>The race's order, fed by this system from every chair's progress and the enemies' finishes.</summary>
    public RaceStandings Standings => _standings;

    public void OnInit()
    {
        var player = Scene.FindFirst<Player>()
            ?? throw new InvalidOperationException($"{nameof(EnemiesMovementSystem)} needs the player's chair in the scene.");
        _player = player.Transform;
        _courseSpace = gameData.LevelProperites.CurrentLevelObject?.Transform;
        _course = BuildCourse();

        foreach (var enemy in Scene.FindAll<Enemy>())
        {
            var properties = PutOnCourse(enemy);
            if (_enemies.Count < _enemyPaces.Length) properties.Pace = _enemyPaces[_enemies.Count];
            _enemiesMovementData.Add(enemy, properties);
            _enemies.Add(enemy);
        }
        AddControlledChairs(_enemies.ToArray());
        foreach (var enemy in _enemies) enemy.OnEnemyCollision += OnEnemyCollision;
        _standings = new RaceStandings(_enemies.Count);
        foreach (var prop in Scene.FindAll<DestructibleObstacle>()) prop.OnDestructed += OnPropBroken;

        gameEvents.OnPlayerRespawned += respawned =>
        {
            _player = respawned.Transform;
            // The new chair may be far back on the course: look for it along the whole line.
            _playerPiece = -1;
        };
        if (Scene.FindFirst<FinishTriggerComponent>() is { } finish)
        {
            finish.OnFinishTrigger += OnFinishTrigger;
            finish.OnEnemyFinished += FinishEnemy;
        }
        gameEvents.OnGameFailed += _ =>
        {
            MeasurePlayer();
            _standings.Finalise(RacingEnemiesAhead());
            HaltEnemies();
        };
        MeasurePlayer();
        UpdatePlayerPlace();
    }

    public void OnUpdate()
    {
        var playerSpeed = gameData.NormalizedPlayerSpeed;
        if (playerSpeed > _speedMultiplier) _speedMultiplier = playerSpeed;
        MeasurePlayer();
        foreach (var enemy in _enemies)
        {
            if (enemy == null) continue;
            var properties = _enemiesMovementData[enemy];
            if (properties.IsStopped) continue;
            if (properties.IsFinished)
            {
                RollOut(enemy, properties);
                continue;
            }
            CalculateDirection(enemy, _viewDistance);
            CheckChairsOnDirection(enemy);
            if (_speedMultiplier < RacingThreshold)
            {
                properties.Speed = _speed * playerSpeed;
            }
            else
            {
                // A racing speed is within its bounds, also when the race began with the speed outside them.
                ChangeEnemySpeed(enemy, 0f);
                var ahead = properties.Progress > _playerProgress;
                CheckDistanceToPlayer(enemy, ahead && _leadDistance > 0f ? _leadDistance : _chaseDistance);
            }
        }
        UpdatePlayerPlace();
    }

    /// <summary>From the green light on: every enemy one step toward its target at its speed, then on along its lane.</summary>
    public void OnFixedUpdate()
    {
        if (!gameEvents.RaceIsStarted || _runIsLost) return;
        var step = Time.FixedDeltaTime;
        foreach (var enemy in _enemies)
        {
            if (enemy == null) continue;
            var properties = _enemiesMovementData[enemy];
            var local = enemy.Transform.LocalPosition;
            Move(enemy, properties.GetTargetPosition(local).X, RidingSpeed(properties) * step, step);
            properties.SlowDown = MathF.Max(0f, properties.SlowDown - _slowDownRecovery * step);
            FollowCourse(enemy, properties);
        }
    }

    /// <summary>Sets the enemy's speed to 0 for good: planning and hits no longer change it, and it rolls to a stop.</summary>
    public void StopEnemy(Enemy enemy)
    {
        var properties = _enemiesMovementData[enemy];
        properties.Speed = 0f;
        properties.IsStopped = true;
    }

    /// <summary>
    /// The enemy is across the finish (its trigger, or the end of the course line, whichever it reaches first):
    /// its place ahead of the player is fixed, and it rolls out toward the side of the road and stops there,
    /// out of the way of the chairs still racing.
    /// </summary>
    private void FinishEnemy(Enemy enemy)
    {
        if (!_enemiesMovementData.TryGetValue(enemy, out var properties) || properties.IsFinished) return;
        properties.IsFinished = true;
        _standings.EnemyFinished();
        var side = enemy.Transform.LocalPosition.X >= 0f ? 1f : -1f;
        properties.TargetX = side * ParkingLane * MaxOffcetX;
    }

    /// <summary>One frame of a finished enemy's roll-out: it brakes to a stop on its parking lane.</summary>
    private void RollOut(Enemy enemy, MoveProperties properties)
    {
        properties.Speed = MathF.Max(0f, properties.Speed - _rollOutDeceleration * Time.DeltaTime);
        if (properties.Speed == 0f) StopEnemy(enemy);
    }

    /// <summary>A prop broken by an enemy slows that enemy, by the fraction a break takes from the player.</summary>
    private void OnPropBroken(IReadOnlyList<PhysicsBody> pieces, Chair chair)
    {
        if (chair is Enemy enemy && _enemiesMovementData.TryGetValue(enemy, out var properties) && !properties.IsFinished)
            properties.SlowDown = Math.Clamp(properties.SlowDown + _breakSlowDown, 0f, 1f);
    }

    /// <summary>
    /// The run is lost: every enemy stops where it is. This system stops running with the run, and a chair's
    /// body would glide on with its last velocity, across the finish perhaps, asking for a Victory that the
    /// lost run cannot have.
    /// </summary>
    private void HaltEnemies()
    {
        _runIsLost = true;
        foreach (var enemy in _enemies)
        {
            if (enemy == null) continue;
            StopEnemy(enemy);
            if (enemy.GetComponent<PhysicsBody>() is not { } body) continue;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>The enemy's plan: its lateral target and its speed.</summary>
    public MoveProperties GetMoveProperties(Enemy enemy) => _enemiesMovementData[enemy];

    /// <summary>
    /// The fan's angle for probe <paramref name="iteration"/> (1-based): 8, −8, 16, −16, … for a step of 8,
    /// alternating sides and widening every second probe.
    /// </summary>
    internal static int GetAngle(int step, int iteration) =>
        (iteration / 2 + iteration % 2) * (iteration % 2 == 1 ? step : -step);

    /// <summary>The free directions of the last <see cref="GetAvailabilityDirections"/>, in probe order.</summary>
    internal ReadOnlySpan<Vector3> FreeDirections(int count) => _freeDirections.AsSpan(0, count);

    /// <summary>
    /// Re-plans the enemy's target when an obstacle (layer 7) lies ahead of its target lane within
    /// <paramref name="distance"/>: a free direction of the fan, picked at random, becomes the new target.
    /// While every direction is blocked the search is repeated shorter, a bounded number of times; if none
    /// is free even then, the current target stands.
    /// </summary>
    internal void CalculateDirection(Enemy enemy, float distance)
    {
        var properties = _enemiesMovementData[enemy];
        var lane = properties.Lane;
        var p = enemy.Transform.LocalPosition;
        var heading = lane.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, heading);
        var lookFrom = lane.TransformPoint(new Vector3(properties.TargetX, p.Y + PlanningHeight, p.Z));
        if (!Host.Physics.SphereCast(lookFrom, LookAheadRadius, forward, distance, out _, ObstacleMask)) return;

        var origin = lane.TransformPoint(new Vector3(p.X, p.Y + PlanningHeight, p.Z));
        var reach = distance;
        var count = 0;
        for (var round = 0; round < MaxSearchRounds; round++)
        {
            count = GetAvailabilityDirections(origin, heading, reach, EscapeBlockersMask, reuseCasts: round > 0);
            if (count > 0) break;
            reach /= SearchShrink;
        }
        if (count == 0) return;
        var chosen = _freeDirections[Host.Random.Range(0, count)];
        properties.TargetX = Math.Clamp(p.X + chosen.X, -MaxOffcetX, MaxOffcetX);
    }

    /// <summary>
    /// Casts the fan of fourteen directions from <paramref name="origin"/> around the heading
    /// <paramref name="heading"/> (its +Z is the way ahead), each far enough to reach
    /// <paramref name="distance"/> ahead, against <paramref name="targetLayers"/>; the free ones are kept, in
    /// probe order, in the heading's frame, scaled to their reach. When all are blocked by layers 7 and 8 the
    /// fan is cast again against layer 7 alone. Returns how many are free. <paramref name="reuseCasts"/>: the
    /// same search again from the same origin, shorter, answered from its casts (see <see cref="FanCasts"/>).
    /// </summary>
    internal int GetAvailabilityDirections(Vector3 origin, Quaternion heading, float distance, int targetLayers, bool reuseCasts = false)
    {
        if (!reuseCasts) _fanCasts.Clear();
        var count = 0;
        for (var k = 1; k <= FanSize; k++)
        {
            var angle = GetAngle(FanStep, k);
            var direction = Vector3.Normalize(TransformExtensions.Rotate(Vector3.UnitZ, angle, Vector3.UnitY));
            // Every probe ends at the same depth ahead.
            var reach = distance / MathF.Cos(MathF.Abs(angle) * Mathx.Deg2Rad);
            if (!_fanCasts.Blocked(Host.Physics, k - 1, origin, FanRadius, Vector3.Transform(direction, heading), reach, targetLayers))
                _freeDirections[count++] = direction * reach;
        }
        if (targetLayers == ObstacleMask || count > 0) return count;
        return GetAvailabilityDirections(origin, heading, distance, ObstacleMask, reuseCasts: true);
    }

    /// <summary>
    /// A chair between the enemy and its target pulls the target back toward the enemy's own lane by 5 % of
    /// the gap and nudges its speed at random (which breaks ties side by side); anything right in front of it
    /// slows it down.
    /// </summary>
    internal void CheckChairsOnDirection(Enemy enemy)
    {
        var properties = _enemiesMovementData[enemy];
        var lane = properties.Lane;
        var p = enemy.Transform.LocalPosition;
        var from = enemy.Transform.Position;
        var gap = properties.TargetX - p.X;
        if (gap != 0f
            && Host.Physics.SphereCast(from, ProbeRadius, lane.Right * MathF.Sign(gap), MathF.Abs(gap), out var side, ProbeMask)
            && side.SceneObject.GetComponent<Chair>() is not null)
        {
            ChangeEnemySpeed(enemy, _speed * Host.Random.Range(-0.2f, 0.2f));
            properties.TargetX = NumberExtensions.Lerp(properties.TargetX, p.X, MathF.Abs(gap) * 0.05f);
        }
        if (properties.Speed != 0f && Host.Physics.SphereCast(from, ProbeRadius, lane.Forward * MathF.Sign(properties.Speed), ForwardProbeLength, out _, ProbeMask))
            ChangeEnemySpeed(enemy, -0.1f * _speed);
    }

    /// <summary>Rubber-banding: beyond <paramref name="maxDistance"/> along the course an enemy behind the player speeds up and one ahead slows down, in proportion to the gap.</summary>
    internal void CheckDistanceToPlayer(Enemy enemy, float maxDistance)
    {
        var properties = _enemiesMovementData[enemy];
        var toPlayer = _playerProgress - properties.Progress;
        var gap = MathF.Abs(toPlayer);
        if (gap > maxDistance) ChangeEnemySpeed(enemy, gap * _speed * 0.125f * NumberExtensions.Normalize(toPlayer));
    }

    /// <summary>
    /// Changes the speed by <paramref name="speedOffcet"/> within [0.975, 1.2] × the base speed; a stopped enemy
    /// stays stopped, and one across the finish brakes on whatever it meets.
    /// </summary>
    internal void ChangeEnemySpeed(Enemy enemy, float speedOffcet)
    {
        var properties = _enemiesMovementData[enemy];
        if (properties.IsStopped || properties.IsFinished) return;
        properties.Speed = Math.Clamp(properties.Speed + speedOffcet, 0.975f * _speed, 1.2f * _speed);
    }

    private void OnEnemyCollision(Enemy enemy, float deceleration) => ChangeEnemySpeed(enemy, deceleration * 0.015f);

    protected override float GetChairSpeed(Chair chair) =>
        chair is Enemy enemy && _enemiesMovementData.TryGetValue(enemy, out var properties)
            ? Mathx.Clamp01(RidingSpeed(properties) / _speed)
            : base.GetChairSpeed(chair);

    /// <summary>The speed the enemy rides at, units per second: its planned speed at its own pace, less what a broken prop took.</summary>
    private static float RidingSpeed(MoveProperties properties) => properties.Speed * properties.Pace * (1f - properties.SlowDown);

    /// <summary>An enemy leans with the bend of its own lane, not with the level's turns around the player.</summary>
    protected override float GetCourseTurn(Chair chair) =>
        chair is Enemy enemy && _enemiesMovementData.TryGetValue(enemy, out var properties)
            ? properties.CourseTurn
            : base.GetCourseTurn(chair);

    /// <summary>
    /// The course line from the level as it lies now, before any turn: the chairs start on the world's line x = 0
    /// heading +Z, the course bends at every turn trigger and ends at the finish.
    /// </summary>
    private CourseLine BuildCourse()
    {
        var triggers = Scene.FindAll<MoveRotationChangeComponent>();
        var turns = new (Vector3 Position, float LevelTurn)[triggers.Count];
        for (var i = 0; i < triggers.Count; i++) turns[i] = (ToCourseSpace(triggers[i].Transform.Position), triggers[i].DeltaRotationY);
        Vector3? finish = Scene.FindFirst<FinishTriggerComponent>() is { } f ? ToCourseSpace(f.Transform.Position) : null;
        var start = ToCourseSpace(Vector3.Zero);
        var ahead = _courseSpace?.InverseTransformDirection(Vector3.UnitZ) ?? Vector3.UnitZ;
        var startYaw = MathF.Atan2(ahead.X, ahead.Z) * Mathx.Rad2Deg;
        return CourseLineBuilder.Build(start, startYaw, turns, finish, _bendRadius);
    }

    /// <summary>Finds the enemy's place on the course and hangs it from a lane of its own there, keeping its pose.</summary>
    private MoveProperties PutOnCourse(Enemy enemy)
    {
        var piece = -1;
        var progress = _course.Project(ToCourseSpace(enemy.Transform.Position), ref piece, out var offset);
        var lane = Scene.CreateObject($"{enemy.Name} lane", _courseSpace).Transform;
        var properties = new MoveProperties { Lane = lane, Progress = progress, TargetX = offset };
        PlaceLane(properties);
        enemy.Transform.SetParent(lane, keepWorldPose: true);
        var local = enemy.Transform.LocalPosition;
        enemy.Transform.LocalPosition = new Vector3(local.X, local.Y, 0f);
        return properties;
    }

    /// <summary>
    /// After a step: the way the enemy moved along its lane (its own step and whatever pushed it) becomes
    /// progress, the lane moves on to it and the enemy sits at the lane's origin again, across and up as it was.
    /// </summary>
    private void FollowCourse(Enemy enemy, MoveProperties properties)
    {
        var transform = enemy.Transform;
        var local = transform.LocalPosition;
        var yawBefore = _course.YawAt(properties.Progress);
        properties.Progress += local.Z;
        PlaceLane(properties);
        transform.LocalPosition = new Vector3(local.X, local.Y, 0f);
        // A bend to the right is what a level turn of negative angle looks like to the player's chair.
        var yawAfter = _course.YawAt(properties.Progress);
        properties.CourseTurn = Math.Clamp(-Mathx.DeltaAngle(yawBefore, yawAfter), -1f, 1f);
        if (properties.Progress >= _course.FinishProgress) FinishEnemy(enemy);
    }

    private void PlaceLane(MoveProperties properties)
    {
        _course.PoseAt(properties.Progress, out var point, out var yaw);
        properties.Lane.LocalPosition = point;
        properties.Lane.LocalRotation = Mathx.AngleAxis(yaw, Vector3.UnitY);
    }

    private void MeasurePlayer()
    {
        if (_player == null) return;
        _playerProgress = _course.Project(ToCourseSpace(_player.Position), ref _playerPiece, out _);
    }

    /// <summary>The standings' place as last measured; it no longer changes once the player's run has ended.</summary>
    private void UpdatePlayerPlace()
    {
        _standings.Measure(RacingEnemiesAhead());
        gameData.PlayerPlace = _standings.Place;
    }

    /// <summary>The player's chair is across the line: its place is final, behind every enemy already across.</summary>
    private void OnFinishTrigger(Chair chair)
    {
        MeasurePlayer();
        _standings.Finalise(RacingEnemiesAhead());
        gameData.PlayerPlace = _standings.Place;
    }

    /// <summary>Enemies not yet across the finish that are further along than the player.</summary>
    private int RacingEnemiesAhead()
    {
        var ahead = 0;
        foreach (var enemy in _enemies)
        {
            if (enemy == null) continue;
            var properties = _enemiesMovementData[enemy];
            if (!properties.IsFinished && properties.Progress > _playerProgress) ahead++;
        }
        return ahead;
    }

    private Vector3 ToCourseSpace(Vector3 world) => _courseSpace?.InverseTransformPoint(world) ?? world;

    /// <summary>One enemy's plan and its place on the course.</summary>
    public sealed class MoveProperties
    {
        /// <summary>Where across its lane the enemy is heading (units right of the centre line); starts where it stands.</summary>
        public float TargetX;

        /// <summary>The enemy's speed, units per second; starts 0.</summary>
        public float Speed;

        /// <summary>Units along the course line.</summary>
        public float Progress { get; internal set; }

        /// <summary>True once stopped for good: rolled out after the finish, or halted when the run was lost.</summary>
        public bool IsStopped { get; internal set; }

        /// <summary>True once across the finish: the enemy no longer races and rolls out to a stop.</summary>
        public bool IsFinished { get; internal set; }

        /// <summary>Fraction of its speed the enemy has lost to a broken prop and not yet regained.</summary>
        public float SlowDown { get; internal set; }

        /// <summary>The fraction of its planned speed this enemy rides at.</summary>
        public float Pace { get; internal set; } = 1f;

        /// <summary>The object on the course line the enemy hangs from, heading the way the line runs.</summary>
        internal Transform Lane { get; init; } = null!;

        /// <summary>The bend of the lane in the last step, as a level turn would show it (signed, [-1, 1]).</summary>
        internal float CourseTurn { get; set; }

        /// <summary>The point the enemy heads for, in its lane: the target across, the height and depth given.</summary>
        public Vector3 GetTargetPosition(Vector3 currentPosition) => new(TargetX, currentPosition.Y, currentPosition.Z);
    }
}
