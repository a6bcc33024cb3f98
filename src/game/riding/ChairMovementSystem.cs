using System.Numerics;
using Foamride.Engine;
using Tarvel;

namespace Foamride.Game;

/// <summary>
/// The motion model every chair shares. It runs nothing on its own: subclasses register their chairs and
/// call <see cref="Move"/> once per physics step. A step turns a lateral target, a forward displacement and
/// the step time into the chair's new pose: eased steering and drift shaped by the chair's curves, yaw and
/// roll from the steering (or from a course turn), pitch from the ground under the chair, a small lift while
/// it tips and a spinning wheel base. A step allocates nothing.
/// <para>
/// A chair steers in its parent's frame: x across the course, z along it, rotations relative to the way the
/// course runs. For a chair at the scene root (the player's) that frame is the world. The speed and the
/// course turn that tilt a chair and spin its wheel base are the player's unless a subclass gives each of its
/// chairs its own.
/// </para>
/// </summary>
public abstract class ChairMovementSystem : GameSystem
{
    /// <summary>Length of the ground probe below the chair's origin, world units.</summary>
    private const float GroundProbeLength = 0.35f;

    /// <summary>Pitch limit in degrees, either way.</summary>
    private const float MaxPitch = 25f;

    /// <summary>
    /// Half-width of the course, world units: chairs stay within ±this and a target this far off saturates
    /// the steering. Divides the offset to the target, so it must be positive.
    /// </summary>
    [Positive]
    private float _maxOffcetX = 3.5f;

    private LastChairMotionData _currentChairMotionData = null!;
    private readonly Dictionary<Chair, LastChairMotionData> _lastChairMotionDatas = new();

    /// <summary>Half-width of the course, world units.</summary>
    protected float MaxOffcetX => _maxOffcetX;

    /// <summary>Registers each chair not yet known, with its current height in its frame as its rest height.</summary>
    protected void AddControlledChairs(Chair[] chairs)
    {
        foreach (var chair in chairs)
            _lastChairMotionDatas.TryAdd(chair, new LastChairMotionData(chair.Transform.LocalPosition.Y));
    }

    /// <summary>The chair's speed as a fraction of its top speed (0..1): what spins its wheel base and scales its lean in a turn.</summary>
    protected virtual float GetChairSpeed(Chair chair) => gameData.NormalizedPlayerSpeed;

    /// <summary>How fast the course turns under the chair now, signed, in [-1, 1]: the level's turn, for a chair the level turns around.</summary>
    protected virtual float GetCourseTurn(Chair chair) => gameData.LevelProperites.LevelDeltaRotation;

    /// <summary>
    /// Moves a registered chair by one step: toward world x <paramref name="targetPositionX"/>, forward by an
    /// eased <paramref name="zOffcet"/> world units per step, over <paramref name="deltaTime"/> seconds.
    /// </summary>
    protected void Move(Chair chair, float targetPositionX, float zOffcet, float deltaTime)
    {
        var data = _lastChairMotionDatas[chair];
        _currentChairMotionData = data;
        var props = chair.ChairMotionProperties;
        var speed = GetChairSpeed(chair);

        var previous = data.DirectionX;
        var next = GetCurrentDirectionX(chair, targetPositionX, deltaTime);
        data.DirectionX = next;
        var sign = NumberExtensions.Normalize(data.DirectionX);
        var steering = MathF.Abs(data.DirectionX);
        var transform = chair.Transform;
        var position = transform.LocalPosition;

        data.DeltaZ = Mathx.Lerp(data.DeltaZ, zOffcet, props.ZChangeSpeed * deltaTime);

        // Growing steering takes the first curve; shrinking or holding, the second.
        var sideCurve = MathF.Abs(next) > MathF.Abs(previous) ? props._sideMoveCurve : props._sideMoveCurveDeserelation;
        var sideGain = sideCurve.Evaluate(steering);
        data.DeltaX = Mathx.Lerp(data.DeltaX, chair.SideSpeed * sideGain * sign * deltaTime, props.DirectionChangeSpeed * deltaTime);

        // The wheel base spins with the player's speed, faster while steering hard.
        var spin = speed * (props.DownPartRotateSpeed + props.DownPartRotateSpeed * steering * 2.5f) * deltaTime * 10f;
        props.ChairDownPart.Rotate(Vector3.UnitY, spin, Space.Self);

        var yawGain = props._rotateYCurve.Evaluate(steering);
        var rollGain = props._rotateZCurve.Evaluate(steering);

        var normal = GetSurfaceNormal(chair, GroundProbeLength);
        if (transform.Parent is { } frame) normal = frame.InverseTransformDirection(normal);
        var alongGround = TransformExtensions.Rotate(normal, 90f, Vector3.UnitX);
        var pitch = Euler.FromQuaternion(Mathx.LookRotation(alongGround, normal)).X;

        float yaw, roll;
        var turn = GetCourseTurn(chair);
        if (turn != 0f)
        {
            // During a course turn the chair leans with the turn and the speed, not with the steering.
            yaw = props.TurningMultiplierY * -turn * speed;
            roll = speed * props.TurningMultiplierZ * -turn;
        }
        else
        {
            yaw = yawGain * sign * props.MaxChairRotateY;
            roll = rollGain * sign * props.MaxChairRotateZ;
        }

        var target = Euler.ToQuaternion(pitch, yaw, roll);
        transform.LocalRotation = Mathx.Nlerp(transform.LocalRotation, target, props.RotateChangeSpeed * deltaTime);
        var e = transform.LocalEulerAngles;
        transform.LocalEulerAngles = new Vector3(
            NumberExtensions.LimitAngle(e.X, MaxPitch),
            NumberExtensions.LimitAngle(e.Y, props.MaxChairRotateY),
            NumberExtensions.LimitAngle(e.Z, props.MaxChairRotateZ));

        // The lift follows the target roll, not the roll the chair has reached.
        var lift = MathF.Abs(MathF.Sin(roll * Mathx.Deg2Rad) * props.DownPartRadius);
        var y = Mathx.Lerp(position.Y, data.StartChairY + lift, deltaTime * 10f);
        var x = Math.Clamp(position.X + data.DeltaX, -_maxOffcetX, _maxOffcetX);
        var z = position.Z + data.DeltaZ;
        transform.LocalPosition = new Vector3(x, y, z);
    }

    /// <summary>The smoothed steering value in [-1, 1]: the offset to the target as a fraction of the half-width, eased.</summary>
    private float GetCurrentDirectionX(Chair chair, float targetPositionX, float deltaTime)
    {
        var offset = NumberExtensions.Clamp(targetPositionX - chair.Transform.LocalPosition.X, _maxOffcetX, 1f);
        return Mathx.Lerp(_currentChairMotionData.DirectionX, offset, chair.SideSpeed * deltaTime * 10f);
    }

    /// <summary>The normal of the ground within <paramref name="distance"/> below the chair's origin, or world up.</summary>
    private Vector3 GetSurfaceNormal(Chair chair, float distance) =>
        Host.Physics.RayCast(chair.Transform.Position, -Vector3.UnitY, distance, out var hit) ? hit.Normal : Vector3.UnitY;

    /// <summary>What the model remembers of one chair between steps.</summary>
    private sealed class LastChairMotionData(float startChairY)
    {
        /// <summary>World height at registration: the rest height.</summary>
        public readonly float StartChairY = startChairY;

        /// <summary>Smoothed steering, -1 (toward -X) .. 1.</summary>
        public float DirectionX;

        /// <summary>World units per step, sideways and forward.</summary>
        public float DeltaX;
        public float DeltaZ;
    }
}
