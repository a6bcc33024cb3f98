using Foamride.Engine.Input;
using Foamride.Engine.Platform;

namespace Foamride.Game.Tests.Support;

/// <summary>
/// A scripted pointer that rides a level the way a careful player would: it presses once the race screen is
/// up and holds from then on, and each frame it picks the lateral line ahead from the course pieces it can
/// see (around obstacles, lose zones and, where it can, props; over pick-ups and speed lanes) and points at
/// the road there. It reads only what a player sees, the pieces' places in the world, and steers only through
/// the pointer: the game's own ray from the camera decides where the chair heads.
/// </summary>
public sealed class CoursePilot(Host host) : IPointerSource
{
    /// <summary>The chair's lateral limit, less a little: targets beyond it saturate the steering anyway.</summary>
    private const float MaxTarget = 3.3f;
    private const float CandidateStep = 0.1f;

    /// <summary>A cautious model of the chair's sideways motion: this many units a second, after this delay.</summary>
    private const float SideSpeed = 3f;
    private const float SideDelay = 0.15f;

    /// <summary>The quickest the chair moves sideways, units a second (it starts at once).</summary>
    private const float QuickSideSpeed = 5f;

    /// <summary>A swerve planned for later must be possible at this sideways speed, starting this long from now.</summary>
    private const float EscapeSpeed = 2.5f;
    private const float CommitTime = 0.3f;

    /// <summary>Half the chair's width plus a margin, units: closer than this to a hazard's edge is a hit.</summary>
    private const float HitClearance = 0.45f;

    /// <summary>The berth the pilot likes to give a hazard, units; the lose zones already stand back from their edges.</summary>
    private const float ObstacleClearance = 0.7f;
    private const float LoseZoneClearance = 0.5f;
    private const float PropClearance = 0.5f;

    /// <summary>How far from a pick-up's middle the chair's middle may pass and surely take it (the trigger reaches 1.2).</summary>
    private const float PickUpReach = 0.7f;

    /// <summary>Distances ahead of the chair (units) at which the pointer may aim at the road, nearest preferred.</summary>
    private static readonly float[] AimDistances = [8f, 10f, 6f, 12f, 14f, 5f, 16f, 4f, 18f];

    private const int SteeringLayerMask = 1 << 6;
    private const float SteeringRayLength = 50f;

    private Vector2 pointerAt = new(Display.ReferenceWidth / 2f, Display.ReferenceHeight * 0.7f);
    private bool held;
    private float target;
    private Vector3? lastChair;
    private float forwardSpeed;
    private int framesInGame;
    private CourseSurvey.Watch? watch;

    /// <summary>Frames of the race screen before the first press.</summary>
    private const int PressAfterFrames = 2;

    /// <summary>False: pick-ups are ignored (their places are not steered for).</summary>
    public bool TakePickUps { get; init; } = true;

    /// <summary>
    /// True: a rider who holds down the middle of the road and steers only where it must, round what hurts; it
    /// neither seeks pick-ups nor speed lanes (it takes those that lie on its way).
    /// </summary>
    public bool KeepsToTheMiddle { get; init; }

    /// <summary>The lateral target (world x) chosen last.</summary>
    public float Target => target;

    public PointerSample Sample(long frame)
    {
        var inGame = Bootstrap.GetCurrentGamestate() == EGamestate.Game;
        framesInGame = inGame ? framesInGame + 1 : 0;
        // The press that starts the race must come in a frame the race screen already runs in.
        if (framesInGame > PressAfterFrames && host.Scene.FindFirst<Player>() is { } player && Camera.MainOf(host.Scene) is { } camera)
        {
            Steer(player.Transform.Position, camera);
            held = true;
        }
        else
        {
            held = false;
        }
        return new PointerSample(held, pointerAt);
    }

    private void Steer(Vector3 chair, Camera camera)
    {
        if (lastChair is { } last)
        {
            var moved = (chair.Z - last.Z) / ShippedGame.FrameTime;
            if (float.IsFinite(moved) && moved >= 0f && moved < 40f) forwardSpeed = Mathx.Lerp(forwardSpeed, moved, 0.2f);
        }
        lastChair = chair;
        watch ??= new CourseSurvey.Watch(host.Scene);
        var speed = MathF.Max(forwardSpeed, 8f);
        target = Choose(chair, speed, watch.Near(chair.Z - 1f, chair.Z + Horizon(speed), 12f));
        Aim(chair, camera, target);
    }

    /// <summary>How far ahead the pilot looks, units: a little over two seconds.</summary>
    private static float Horizon(float speed) => Math.Clamp(speed * 2.2f, 20f, 40f);

    /// <summary>The target with the lowest cost: hurting pieces on the way cost most (the nearer the more), props less, pick-ups and lanes pay.</summary>
    private float Choose(Vector3 chair, float speed, List<CourseThing> things)
    {
        var horizon = Horizon(speed);
        var needsFuel = TakePickUps && !KeepsToTheMiddle;
        var middleWeight = KeepsToTheMiddle ? 2f : 0.05f;
        var laneBonus = KeepsToTheMiddle ? 0f : -3f;
        var best = target;
        var bestCost = float.PositiveInfinity;
        for (var c = -MaxTarget; c <= MaxTarget + 1e-4f; c += CandidateStep)
        {
            var cost = 0.15f * MathF.Abs(c - chair.X) + middleWeight * MathF.Abs(c) + 0.3f * MathF.Abs(c - target);
            foreach (var thing in things)
            {
                if (thing.Max.Y < chair.Z - 0.5f || thing.Min.Y > chair.Z + horizon) continue;
                var ahead = MathF.Max(0f, thing.Min.Y - chair.Z);
                var urgency = 1f + 3f * Mathx.Clamp01(1f - ahead / horizon);
                cost += thing.Kind switch
                {
                    CourseThingKind.PickUp => needsFuel && MathF.Abs(PathX(chair, speed, c, thing.Centre.Y) - thing.Centre.X) <= PickUpReach ? -60f : 0f,
                    CourseThingKind.SpeedZone => Crosses(chair, speed, c, thing, 0f) ? laneBonus : 0f,
                    CourseThingKind.Chair => Crosses(chair, speed, c, thing, PropClearance) ? 4f : 0f,
                    CourseThingKind.Prop => Avoid(chair, speed, c, thing, PropClearance, PropClearance, 100f * urgency, 100f * urgency, 2f),
                    _ => Avoid(chair, speed, c, thing, HitClearance, thing.Kind == CourseThingKind.Obstacle ? ObstacleClearance : LoseZoneClearance,
                        1000f * urgency, 150f * urgency, 5f),
                };
            }
            if (cost < bestCost)
            {
                bestCost = cost;
                best = c;
            }
        }
        return best;
    }

    /// <summary>
    /// The cost of a piece on the way to <paramref name="target"/>: passing within <paramref name="hit"/> of it
    /// costs <paramref name="hitCost"/>, within the wider berth <paramref name="berth"/> <paramref name="berthCost"/>,
    /// unless it is still far enough off to swerve round after this aim, which costs only <paramref name="swerveCost"/>.
    /// </summary>
    private static float Avoid(Vector3 chair, float speed, float target, in CourseThing thing, float hit, float berth, float hitCost, float berthCost, float swerveCost)
    {
        if (!Crosses(chair, speed, target, thing, berth)) return 0f;
        if (CanStillDodge(chair, speed, target, thing, berth)) return swerveCost;
        return Crosses(chair, speed, target, thing, hit) ? hitCost : berthCost;
    }

    /// <summary>
    /// Whether the chair, heading for <paramref name="target"/> from where it is, may pass within
    /// <paramref name="clearance"/> of the piece: the real path lies between the quick and the cautious model's, so
    /// any x either of them takes over the piece's length counts.
    /// </summary>
    private static bool Crosses(Vector3 chair, float speed, float target, in CourseThing thing, float clearance)
    {
        var from = MathF.Max(thing.Min.Y - 0.4f, chair.Z);
        var to = MathF.Max(thing.Max.Y + 0.4f, chair.Z);
        Span<float> xs = [PathX(chair, speed, target, from), PathX(chair, speed, target, to), QuickPathX(chair, speed, target, from), QuickPathX(chair, speed, target, to)];
        var low = MathF.Min(MathF.Min(xs[0], xs[1]), MathF.Min(xs[2], xs[3]));
        var high = MathF.Max(MathF.Max(xs[0], xs[1]), MathF.Max(xs[2], xs[3]));
        return high >= thing.Min.X - clearance && low <= thing.Max.X + clearance;
    }

    /// <summary>
    /// Whether a chair that heads for <paramref name="target"/> for a moment longer can still get clear of the
    /// piece to one side of it (one on the road) before it gets there, moving sideways at the cautious escape speed.
    /// </summary>
    private static bool CanStillDodge(Vector3 chair, float speed, float target, in CourseThing thing, float clearance)
    {
        var distance = thing.Min.Y - 0.4f - chair.Z;
        var commit = speed * CommitTime;
        if (distance <= commit) return false;
        var from = PathX(chair, speed, target, chair.Z + commit);
        foreach (var side in (ReadOnlySpan<float>)[thing.Min.X - clearance, thing.Max.X + clearance])
        {
            if (MathF.Abs(side) > MaxTarget) continue;
            if (commit + speed * (SideDelay + MathF.Abs(side - from) / EscapeSpeed) <= distance) return true;
        }
        return false;
    }

    /// <summary>Where across the chair is at <paramref name="z"/> on its way to <paramref name="target"/>, by the cautious model (slow to get anywhere).</summary>
    private static float PathX(Vector3 chair, float speed, float target, float z) => PathX(chair, speed, target, z, SideSpeed, SideDelay);

    /// <summary>The same by the quickest the chair can move sideways: the model for what it may run into on the way.</summary>
    private static float QuickPathX(Vector3 chair, float speed, float target, float z) => PathX(chair, speed, target, z, QuickSideSpeed, 0f);

    private static float PathX(Vector3 chair, float speed, float target, float z, float sideSpeed, float delay)
    {
        var time = MathF.Max(0f, (z - chair.Z) / speed - delay);
        var gap = target - chair.X;
        return chair.X + MathF.Sign(gap) * MathF.Min(MathF.Abs(gap), sideSpeed * time);
    }

    /// <summary>Points at the road at <paramref name="x"/> a little ahead, where the game's ray from the camera meets the road there.</summary>
    private void Aim(Vector3 chair, Camera camera, float x)
    {
        var display = new Vector2(host.Display.Width, host.Display.Height);
        foreach (var distance in AimDistances)
        {
            if (ToScreen(camera, new Vector3(x, 0f, chair.Z + distance), display) is not { } screen) continue;
            var ray = camera.ScreenPointToRay(screen, display);
            if (!host.Physics.RayCast(ray.Origin, ray.Direction, SteeringRayLength, out var hit, SteeringLayerMask)) continue;
            if (MathF.Abs(hit.Point.X - x) > 0.1f) continue;
            pointerAt = screen;
            return;
        }
        // No road under any aim point (over a gap): keep pointing where the last target was set.
    }

    /// <summary>The screen pixel showing a world point, or null when it is behind the camera or off the screen.</summary>
    private static Vector2? ToScreen(Camera camera, Vector3 world, Vector2 display)
    {
        var t = camera.Transform;
        var d = world - t.Position;
        var depth = Vector3.Dot(d, t.Forward);
        if (depth <= camera.NearClip) return null;
        var halfHeight = MathF.Tan(camera.FieldOfView * 0.5f * Mathx.Deg2Rad);
        var aspect = display.X / display.Y;
        var ndcX = Vector3.Dot(d, t.Right) / depth / (halfHeight * aspect);
        var ndcY = Vector3.Dot(d, t.Up) / depth / halfHeight;
        if (MathF.Abs(ndcX) > 1f || MathF.Abs(ndcY) > 1f) return null;
        return new Vector2((ndcX + 1f) / 2f * display.X, (1f - ndcY) / 2f * display.Y);
    }
}
