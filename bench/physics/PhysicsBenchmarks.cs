/*
 * Builds one course twice from the numbers in Course, once as engine objects behind PhysicsWorld
 * and once as a plain Jitter2 World, then times the same operation on each. Setup must run first:
 * it fills both worlds, steps them to rest and only then picks up the adapter's inner world. The
 * casts only query, while the step and turn benchmarks change state that carries over from one
 * call to the next. Engine turns and bare turns both take their step from NextTurn, so they follow
 * the same swing, and BareConversions carries the vectors and quaternions across.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Foamride.Engine;
using Foamride.Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Foamride.Bench.Physics;

/// <summary>
/// The engine's physics against bare Jitter2 on the same course (500 static boxes, 40 awake bodies, two
/// 0.01 s substeps and continuous collision on the bodies): casts, one step, and one step of a level turn
/// that re-poses every course collider. Two baselines per category: "Bare" is a plain Jitter2 world built
/// the same way in the same order (each category's ratio baseline), "Inside" is the bare call on the
/// adapter's own Jitter2 world, so adapter minus inside is exactly the adapter's overhead.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PhysicsBenchmarks
{
    private const float Step = 0.02f;
    /// <summary>
    /// Starts 0.3 above the ground, whose top is at y = 0, so a ray of 0.6 hits halfway. At z =
    /// 100.2 it is 0.2 past the seam between two tiles.
    /// </summary>
    private static readonly Vector3 RayDownOrigin = new(0.3f, 0.3f, 100.2f);
    /// <summary>
    /// At y = 0.7 the cast meets the obstacles, which stand from 0 to 1.5. The thin ray first hits
    /// the one centred at x = 0, z = 132.5, about 32 units on; the 0.5 sphere already catches the
    /// one at x = 1, z = 107.5. The loose bodies lie between z = 20 and 41.7, behind both.
    /// </summary>
    private static readonly Vector3 ForwardOrigin = new(0.1f, 0.7f, 100f);

    private PhysicsWorld physics = null!;
    private Transform level = null!;
    private World bare = null!;
    private World inside = null!;
    private readonly List<JRigidBody> bareStatics = new();
    /// <summary>
    /// The unturned pose of each body in bareStatics, under the same index; the two lists must be
    /// filled together.
    /// </summary>
    private readonly List<(JVector Position, JQuaternion Rotation)> barePoses = new();
    /// <summary>
    /// Degrees travelled so far, whatever the direction. It only grows, unlike bareAngle, which
    /// swings between 0 and 20.
    /// </summary>
    private float turned;
    private float bareAngle;

    [GlobalSetup]
    public void Setup()
    {
        BuildEngineCourse();
        BuildBareCourse();
        // Let both settle, so a measured step is a step of a course at rest.
        for (var i = 0; i < 100; i++)
        {
            // 100 steps of 0.02 s give both worlds the same 2 s of simulated time.
            physics.Step(Step);
            bare.Step(Step, false);
        }
        inside = physics.JitterWorld!;
    }

    /// <summary>
    /// The inside field is the adapter's own world and not a third one, so there are two worlds to
    /// dispose.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        physics.Dispose();
        bare.Dispose();
    }

    [BenchmarkCategory("ray down 0.6"), Benchmark]
    public bool RayDown() => physics.RayCast(RayDownOrigin, -Vector3.UnitY, 0.6f, out _);

    [BenchmarkCategory("ray down 0.6"), Benchmark(Baseline = true)]
    public bool RayDownBare() => bare.DynamicTree.RayCast(RayDownOrigin.ToJ(), -JVector.UnitY, 0.6f, null, null, out _, out _, out _);

    [BenchmarkCategory("ray down 0.6"), Benchmark]
    public bool RayDownInside() => inside.DynamicTree.RayCast(RayDownOrigin.ToJ(), -JVector.UnitY, 0.6f, null, null, out _, out _, out _);

    [BenchmarkCategory("ray forward 50"), Benchmark]
    public bool RayForward() => physics.RayCast(ForwardOrigin, Vector3.UnitZ, 50f, out _);

    [BenchmarkCategory("ray forward 50"), Benchmark(Baseline = true)]
    public bool RayForwardBare() => bare.DynamicTree.RayCast(ForwardOrigin.ToJ(), JVector.UnitZ, 50f, null, null, out _, out _, out _);

    [BenchmarkCategory("ray forward 50"), Benchmark]
    public bool RayForwardInside() => inside.DynamicTree.RayCast(ForwardOrigin.ToJ(), JVector.UnitZ, 50f, null, null, out _, out _, out _);

    [BenchmarkCategory("sphere r0.5 forward 20"), Benchmark]
    public bool SphereForward() => physics.SphereCast(ForwardOrigin, 0.5f, Vector3.UnitZ, 20f, out _);

    [BenchmarkCategory("sphere r0.5 forward 20"), Benchmark(Baseline = true)]
    public bool SphereForwardBare()
    {
        var origin = ForwardOrigin.ToJ();
        var direction = JVector.UnitZ;
        return bare.DynamicTree.SweepCastSphere(0.5f, origin, direction, 20f, null, null, out _, out _, out _, out _, out _);
    }

    [BenchmarkCategory("sphere r0.5 forward 20"), Benchmark]
    public bool SphereForwardInside()
    {
        var origin = ForwardOrigin.ToJ();
        var direction = JVector.UnitZ;
        return inside.DynamicTree.SweepCastSphere(0.5f, origin, direction, 20f, null, null, out _, out _, out _, out _, out _);
    }

    [BenchmarkCategory("world step"), Benchmark]
    public void WorldStep() => physics.Step(Step);

    /// <summary>
    /// The false keeps Jitter2 on the calling thread; the settling steps and the other direct steps
    /// pass the same.
    /// </summary>
    [BenchmarkCategory("world step"), Benchmark(Baseline = true)]
    public void WorldStepBare() => bare.Step(Step, false);

    [BenchmarkCategory("world step"), Benchmark]
    public void WorldStepInside() => inside.Step(Step, false);

    /// <summary>The level object turns about the rider; each of its 500 course colliders follows.</summary>
    [BenchmarkCategory("level turn step"), Benchmark]
    public void LevelTurnStep()
    {
        level.RotateAround(Course.Pivot, Vector3.UnitY, NextTurn());
        physics.Step(Step);
    }

    [BenchmarkCategory("level turn step"), Benchmark(Baseline = true)]
    public void LevelTurnStepBare()
    {
        TurnBare(NextTurn());
        bare.Step(Step, false);
    }

    /// <summary>The re-pose alone: the turn brought into the world without stepping it.</summary>
    [BenchmarkCategory("level re-pose only"), Benchmark]
    public void LevelRepose()
    {
        // Turning the level only moves transforms; the sync call after it carries the new poses to
        // the colliders, as no step follows here.
        level.RotateAround(Course.Pivot, Vector3.UnitY, NextTurn());
        physics.SyncStaticPoses();
    }

    [BenchmarkCategory("level re-pose only"), Benchmark(Baseline = true)]
    public void LevelReposeBare() => TurnBare(NextTurn());

    /// <summary>
    /// Computes each pose from the stored unturned one and the total angle, so rounding does not
    /// build up over many calls. At 20 degrees the ground tile at (0, -0.5, 105) has offset (0,
    /// -0.5, 5) from the pivot and lands near (1.71, -0.5, 104.70).
    /// </summary>
    private void TurnBare(float degrees)
    {
        bareAngle += degrees;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, bareAngle * MathF.PI / 180f).ToJ();
        var pivot = Course.Pivot.ToJ();
        for (var i = 0; i < bareStatics.Count; i++)
        {
            var (position, rotation) = barePoses[i];
            bareStatics[i].Position = pivot + JVector.Transform(position - pivot, turn);
            // The turn is the left factor, so it applies after the box's own rotation.
            bareStatics[i].Orientation = JQuaternion.Multiply(turn, rotation);
        }
    }

    /// <summary>Turns back and forth within 20 degrees, so the course stays where the bodies are.</summary>
    private float NextTurn()
    {
        // With 0.5 degrees a call, the first 40 calls turn forward to 20 and the next 40 turn back
        // to 0.
        var step = (int)(turned / 20f) % 2 == 0 ? Course.TurnDegreesPerStep : -Course.TurnDegreesPerStep;
        turned += Course.TurnDegreesPerStep;
        return step;
    }

    private void BuildEngineCourse()
    {
        var host = new Host();
        physics = (PhysicsWorld)host.Physics;
        // Resting bodies would otherwise fall asleep during the settling steps, and a measured
        // step would have little left to do.
        physics.AllowSleeping = false;
        var root = host.Scene.CreateObject("level");
        level = root.Transform;
        foreach (var s in Course.Statics())
        {
            var obj = host.Scene.CreateObject("box", level);
            obj.Layer = s.Layer;
            obj.Transform.Position = s.Position;
            obj.Transform.Rotation = s.Rotation;
            obj.AddComponent<BoxCollider>().Size = s.Size;
        }
        foreach (var loose in Course.Bodies())
        {
            // Created without the level as parent, so a level turn does not carry the loose
            // objects along.
            var obj = host.Scene.CreateObject("loose");
            obj.Transform.Position = loose.Position;
            switch (loose.Shape)
            {
                case Course.LooseShape.Box: obj.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f); break;
                case Course.LooseShape.Sphere: obj.AddComponent<SphereCollider>().Radius = 0.5f; break;
                default:
                    var capsule = obj.AddComponent<CapsuleCollider>();
                    capsule.Radius = 0.3f;
                    capsule.Height = 1.2f;
                    capsule.Direction = CapsuleAxis.X;
                    break;
            }
            // Only the loose objects get a body; the course boxes above have a collider alone and
            // stay static.
            obj.AddComponent<PhysicsBody>();
        }
    }

    private void BuildBareCourse()
    {
        bare = new World { AllowDeactivation = false, SubstepCount = 2 };
        // As the adapter does it: bodies before static colliders, each posed before its shape goes in, so
        // both broad-phase trees come out the same.
        foreach (var loose in Course.Bodies())
        {
            var body = bare.CreateRigidBody();
            // Jitter2's capsule takes the length between its cap centres and stands along Y. The
            // engine's total height of 1.2 with radius 0.3 therefore becomes 1.2 - 2 * 0.3 = 0.6,
            // and a quarter turn about Z lays it along X.
            RigidBodyShape shape = loose.Shape switch
            {
                Course.LooseShape.Box => new BoxShape(1f),
                Course.LooseShape.Sphere => new SphereShape(0.5f),
                _ => new TransformedShape(new CapsuleShape(0.3f, 0.6f), JMatrix.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f).ToJ())),
            };
            body.Position = loose.Position.ToJ();
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            // Preserve left the mass alone while the shape went in, so the mass of 1 is set
            // afterwards, with the shape present.
            body.SetMassInertia(1f);
            body.EnableCcd = true;
        }
        foreach (var s in Course.Statics())
        {
            var body = bare.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = s.Position.ToJ();
            body.Orientation = s.Rotation.ToJ();
            body.AddShape(new BoxShape(s.Size.ToJ()), MassInertiaUpdateMode.Preserve);
            bareStatics.Add(body);
            barePoses.Add((body.Position, body.Orientation));
        }
    }
}

internal static class BareConversions
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    /// <summary>
    /// Components keep their order and sign, so both worlds read the course numbers in the same
    /// axes.
    /// </summary>
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
