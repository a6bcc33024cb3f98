/*
 * Hands physics one broken value per Bad member and checks both ways a host may answer: a logged
 * warning with the old state kept, or an exception. World builds a scene in which each kind of
 * value has a target, Apply writes the value, and Expected tells which object and text the report
 * must show. AllBad feeds the enum to both theories, and the options given to World choose the
 * answer. After the bad write, the other objects are checked for undisturbed motion.
 */
using System.Numerics;
using Foamride.Engine.Physics;

namespace Foamride.Engine.Tests.Physics;

/// <summary>
/// A non-finite number handed to physics (by game code or broken data) is refused: the world keeps stepping,
/// the game's log names the object and the value once, and a test host throws.
/// </summary>
public class NonFiniteValueTests
{
    /// <summary>
    /// A new member runs in both theories by itself through AllBad, and needs a case in World.Apply
    /// and an arm in Expected; without them both throw ArgumentOutOfRangeException.
    /// </summary>
    public enum Bad
    {
        Velocity, VelocityInfinite, AngularVelocity, Impulse, ImpulsePoint, Teleport, TeleportZeroRotation,
        BodyPosition, BodyRotation, BodyZeroRotation, BodyScale, StaticPosition, ChildColliderPosition, NewBody,
        BodyCentre, BodyCentreInfinite, GroundCentre, BoxSize, SphereRadius, CapsuleRadius, CapsuleHeight,
        CapsuleHeightInfinite, Mass, Damping, JointAnchor, JointTwist,
    }

    /// <summary>
    /// One bad component is enough: the other two are valid numbers, so a check that looks at a
    /// single axis could miss it.
    /// </summary>
    private static readonly Vector3 NaN3 = new(float.NaN, 0f, 0f);
    private static readonly Vector3 Inf3 = new(0f, float.PositiveInfinity, 0f);

    /// <summary>A small world: a gliding body, a cart with a child collider, a post, a capsule, a ball, a pendulum and a box that falls.</summary>
    private sealed class World
    {
        /// <summary>
        /// Without options the fixture makes a test host, where a bad value throws; the log tests
        /// pass their own options to get the warning instead.
        /// </summary>
        public World(HostOptions? options = null)
        {
            F = new PhysicsFixture(options);
            Ground = F.Ground();
            // The objects stand apart along X, so none touches another and a disturbed one can be
            // told from its neighbours.
            Post = F.StaticBox("post", new Vector3(5f, 1f, 0f), Vector3.One);
            Cart = F.DynamicBox("cart", new Vector3(-5f, 0.5f, 0f), Vector3.One);
            // The flag has no body of its own, so its collider belongs to the cart; a warning
            // about it must still name the flag and not the cart.
            var flag = F.Scene.CreateObject("flag", Cart.Transform);
            flag.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            Flag = flag.AddComponent<SphereCollider>();
            Flag.Radius = 0.2f;
            Glider = F.DynamicBox("glider", new Vector3(0f, 5f, 0f), Vector3.One, gravity: false);
            var pill = F.Scene.CreateObject("pill");
            pill.Transform.Position = new Vector3(8f, 1f, 0f);
            Capsule = pill.AddComponent<CapsuleCollider>();
            pill.AddComponent<PhysicsBody>();
            Bob = F.DynamicBox("bob", new Vector3(-12f, 3f, 0f), Vector3.One);
            Box = F.DynamicBox("box", new Vector3(2f, 3f, 0f), Vector3.One);
            // Two steps let the bodies enter the simulation, so most bad values meet a live body
            // and not one still being set up.
            F.Run(2);
            // Set after the first steps, so that the glide starts at z = 0 just as StepsSinceGlide
            // starts at 0.
            Glider.Velocity = new Vector3(0f, 0f, 2f);
        }

        public PhysicsFixture F { get; }
        public SceneObject Ground { get; }
        public SceneObject Post { get; }
        public PhysicsBody Cart { get; }
        public SphereCollider Flag { get; }
        public PhysicsBody Glider { get; }
        public CapsuleCollider Capsule { get; }
        public PhysicsBody Bob { get; }
        public PhysicsBody Box { get; }
        /// <summary>
        /// Counts the steps made through RunSeconds below; steps run directly on F are not
        /// included, so a test that checks the glider's position must use this class's method.
        /// </summary>
        public int StepsSinceGlide { get; private set; }

        public void RunSeconds(float seconds)
        {
            F.RunSeconds(seconds);
            // Rounds as PhysicsFixture.RunSeconds does, so the count equals the frames run: 1
            // second at a step of 0.02 adds 50.
            StepsSinceGlide += (int)MathF.Round(seconds / PhysicsFixture.Step);
        }

        /// <summary>Hands the bad value over; called twice, as code that keeps computing it would.</summary>
        public void Apply(Bad bad)
        {
            switch (bad)
            {
                case Bad.Velocity: Glider.Velocity = NaN3; break;
                case Bad.VelocityInfinite: Glider.Velocity = Inf3; break;
                case Bad.AngularVelocity: Glider.AngularVelocity = NaN3; break;
                case Bad.Impulse: Glider.AddImpulse(NaN3); break;
                case Bad.ImpulsePoint: Glider.AddImpulseAtPosition(Vector3.UnitX, NaN3); break;
                case Bad.Teleport: Cart.Teleport(NaN3, Quaternion.Identity); break;
                // The position is valid here, so the refusal can come from the rotation alone.
                case Bad.TeleportZeroRotation: Cart.Teleport(Vector3.Zero, default); break;
                case Bad.BodyPosition: Cart.Transform.Position = NaN3; break;
                case Bad.BodyRotation: Cart.Transform.Rotation = new Quaternion(float.NaN, 0f, 0f, 1f); break;
                // An unset quaternion field: all zeros, which no rotation is.
                case Bad.BodyZeroRotation: Cart.Transform.Rotation = default; break;
                case Bad.BodyScale: Glider.Transform.LocalScale = new Vector3(1f, float.NaN, 1f); break;
                case Bad.StaticPosition: Post.Transform.Position = NaN3; break;
                case Bad.ChildColliderPosition: Flag.Transform.LocalPosition = NaN3; break;
                case Bad.NewBody:
                    // The search keeps the second call from creating another object of the same
                    // name, which could bring a warning of its own.
                    if (F.Scene.Find("lost") is null) F.DynamicBox("lost", NaN3, Vector3.One);
                    break;
                case Bad.BodyCentre: Cart.GetComponent<BoxCollider>()!.Center = NaN3; break;
                case Bad.BodyCentreInfinite: Cart.GetComponent<BoxCollider>()!.Center = Inf3; break;
                // The box has yet to land when this is written, so its landing also shows that the
                // ground kept its former collider.
                case Bad.GroundCentre: Ground.GetComponent<BoxCollider>()!.Center = new Vector3(0f, float.NaN, 0f); break;
                case Bad.BoxSize: Post.GetComponent<BoxCollider>()!.Size = NaN3; break;
                case Bad.SphereRadius: Flag.Radius = float.NaN; break;
                case Bad.CapsuleRadius: Capsule.Radius = float.NaN; break;
                case Bad.CapsuleHeight: Capsule.Height = float.NaN; break;
                case Bad.CapsuleHeightInfinite: Capsule.Height = float.PositiveInfinity; break;
                case Bad.Mass: Cart.Mass = float.NaN; break;
                case Bad.Damping: Glider.LinearDamping = float.NaN; break;
                case Bad.JointAnchor: Fasten(j => j.Anchor = NaN3); break;
                case Bad.JointTwist: Fasten(j => j.TwistMin = float.NaN); break;
                default: throw new ArgumentOutOfRangeException(nameof(bad));
            }
        }

        /// <summary>Hangs the pendulum from the world by a joint set up by <paramref name="set"/>; again means off and on.</summary>
        private void Fasten(Action<BallJoint> set)
        {
            // The first call adds the joint and the second finds it again, so both calls concern
            // the same component.
            var joint = Bob.GetComponent<BallJoint>() ?? Bob.SceneObject.AddComponent<BallJoint>();
            // The value is written while the joint is off, so it is met when the joint is switched
            // on and set up from its fields.
            joint.Enabled = false;
            set(joint);
            joint.Enabled = true;
        }
    }

    /// <summary>The object the warning must name, and a piece of the value it must show.</summary>
    private static (string Subject, string Value) Expected(Bad bad) => bad switch
    {
        Bad.Velocity or Bad.AngularVelocity or Bad.Impulse or Bad.ImpulsePoint or Bad.Damping or Bad.BodyScale => ("glider", "NaN"),
        Bad.VelocityInfinite => ("glider", "Infinity"),
        Bad.TeleportZeroRotation => ("cart", "(0, 0, 0, 0)"),
        Bad.BodyCentreInfinite => ("cart", "Infinity"),
        Bad.Teleport or Bad.BodyPosition or Bad.BodyRotation or Bad.BodyZeroRotation or Bad.BodyCentre or Bad.Mass => ("cart", "NaN"),
        Bad.StaticPosition or Bad.BoxSize => ("post", "NaN"),
        Bad.ChildColliderPosition or Bad.SphereRadius => ("flag", "NaN"),
        Bad.NewBody => ("lost", "NaN"),
        Bad.GroundCentre => ("ground", "NaN"),
        Bad.CapsuleRadius or Bad.CapsuleHeight => ("pill", "NaN"),
        Bad.CapsuleHeightInfinite => ("pill", "Infinity"),
        Bad.JointAnchor or Bad.JointTwist => ("bob", "NaN"),
        _ => throw new ArgumentOutOfRangeException(nameof(bad)),
    };

    /// <summary>
    /// Runs each bad value through a host that logs. The value is applied twice with a second of
    /// stepping between, and exactly one warning may come out, so repeats must stay silent and the
    /// steps must not report it again.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllBad))]
    public void InTheGame_TheValueIsRefused_WithOneWarningNamingTheObject_AndTheWorldKeepsStepping(Bad bad)
    {
        var log = new LogCapture();
        var w = new World(new HostOptions { LoggerFactory = log, Seed = TestHost.DefaultSeed });

        var (subject, value) = Expected(bad);
        w.Apply(bad);
        w.RunSeconds(1f);
        w.Apply(bad);
        w.RunSeconds(1f);

        var warning = Assert.Single(log.Warnings);
        Assert.Contains($"'{subject}'", warning);
        // A fragment is enough, as the wording depends on where the value is caught: a zero
        // rotation given to Teleport shows as four zeros, one written to the Transform as NaN.
        Assert.Contains(value, warning);
        Assert.Empty(log.Errors);
        // The refusal must not surface as a failed callback either.
        Assert.Equal(0, w.F.Host.CallbackErrorCount);

        // Everything else goes on: the box fell and landed, the glider kept its speed, the capsule stands.
        Assert.Equal(0.5f, w.Box.Transform.Position.Y, 1);
        // The ray starts above the landed box and must meet it first, which shows that collision
        // queries still work and not just the poses.
        Assert.True(w.F.World.RayCast(new Vector3(2f, 5f, 0f), -Vector3.UnitY, 10f, out var hit));
        Assert.Equal("box", hit.SceneObject.Name);
        // Two seconds make 100 steps, so z should be 2 * 0.02 * 100 = 4. For the cases that target
        // the glider this proves that its former velocity was kept.
        Assert.Equal(new Vector3(0f, 5f, 2f * PhysicsFixture.Step * w.StepsSinceGlide), w.Glider.Transform.Position, new FloatTolerance(0.02f));
        Assert.Equal(Vector3.Zero, w.Glider.AngularVelocity);
        Assert.InRange(w.Capsule.Transform.Position.Y, 0.4f, 1.1f);
        // These two bodies are targets themselves, so no exact place is asked of them, only that
        // nothing non-finite got into their state.
        Assert.True(JitterMath.IsFinite(w.Cart.WorldCenterOfMass) && JitterMath.IsFinite(w.Bob.WorldCenterOfMass));
    }

    [Theory]
    [MemberData(nameof(AllBad))]
    public void InATestHost_TheValueThrows_NamingTheObject(Bad bad)
    {
        var w = new World();

        // Some values are refused in the setter and others when a step picks them up, so both
        // calls stand inside the lambda. Assert.Throws accepts ArgumentException itself and no
        // derived type.
        var e = Assert.Throws<ArgumentException>(() =>
        {
            w.Apply(bad);
            w.RunSeconds(0.1f);
        });

        Assert.Contains($"'{Expected(bad).Subject}'", e.Message);
        Assert.Contains("non-finite", e.Message);
    }

    [Fact]
    public void TheWarning_ComesOncePerObject_WhateverTheValue()
    {
        var log = new LogCapture();
        var w = new World(new HostOptions { LoggerFactory = log, Seed = TestHost.DefaultSeed });

        // Nine bad writes of three kinds hit two objects. The glider gets both NaN and infinity,
        // yet may be reported once.
        for (var i = 0; i < 3; i++)
        {
            w.Glider.Velocity = NaN3;
            w.Glider.AddImpulse(Inf3);
            w.Cart.AngularVelocity = NaN3;
            w.F.Run(1);
        }

        // Sorting makes the check independent of the order of reporting, and Assert.Collection
        // fails unless there are exactly two warnings.
        Assert.Collection(log.Warnings.Order(),
            cart => Assert.Contains("'cart'", cart),
            glider => Assert.Contains("'glider'", glider));
    }

    public static TheoryData<Bad> AllBad() => new(Enum.GetValues<Bad>());
}
