/*
 * Checks that poses travel both ways between Transform and the physics world: the simulation
 * writes its result back, and game code that writes a Transform moves the body. Driver writes a
 * position each physics step, while other tests write once, resize or scale a collider, or change
 * parents. Such changes are mostly followed by a frame, in which physics takes them up, before
 * poses, velocities, body counts or ray casts are compared.
 */
using System.Numerics;
using Foamride.Engine.Physics;

namespace Foamride.Engine.Tests.Physics;

public class PoseTests
{
    [Fact]
    public void DynamicBody_WritesItsSimulatedPoseBack()
    {
        var f = new PhysicsFixture();
        var box = f.DynamicBox("box", new Vector3(0f, 10f, 0f), Vector3.One);
        // Without damping the speed after a second is exactly that of free fall, which the check
        // to two decimals needs.
        box.LinearDamping = 0f;
        f.Run(1);                     // Jitter2 applies gravity from a new body's second step on
        var start = box.Transform.Position.Y;

        f.RunSeconds(1f);

        Assert.Equal(-9.81f, box.Velocity.Y, 2);
        // The exact fall is 4.905, while adding up 50 whole steps gives 9.81 * 0.02 * 0.02 * 1275
        // = 5.00; the range admits both.
        Assert.InRange(start - box.Transform.Position.Y, 4.85f, 5.05f);
    }

    [Fact]
    public void SingleWrite_MovesTheBodyWithoutThrowingIt()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var box = f.DynamicBox("box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        f.RunSeconds(0.5f);

        // Covering 0.6 in one step amounts to 30 units per second. Had the body kept that speed,
        // it would be far from 0.6 after the next half second.
        box.Transform.Position = new Vector3(0.6f, 0.5f, 0f);
        f.Run(1);
        Assert.Equal(0.6f, box.Transform.Position.X, 1);
        f.RunSeconds(0.5f);

        Assert.Equal(0.6f, box.Transform.Position.X, 1);
        Assert.Equal(Vector3.Zero, box.Velocity, new FloatTolerance(0.05f));
    }

    [Fact]
    public void FarJumpWhileDriven_TeleportsAndStops()
    {
        var f = new PhysicsFixture();
        var chair = f.DynamicBox("chair", new Vector3(0f, 5f, 0f), Vector3.One, gravity: false);
        var driver = f.Add<Driver>(chair.SceneObject);
        driver.Velocity = new Vector3(0f, 0f, 10f);
        f.RunSeconds(0.5f);
        // The driver has to stop first, or it would add its own movement to the jump. The body
        // still has its driven speed of 10 at this point, and the jump must clear it.
        driver.Driving = false;

        chair.Transform.Position = new Vector3(0f, 5f, 40f);
        f.Run(1);

        Assert.Equal(40f, chair.Transform.Position.Z, 2);
        Assert.Equal(Vector3.Zero, chair.Velocity, new FloatTolerance(1e-3f));
    }

    [Theory]
    [InlineData(false, 10f)]      // a dynamic body keeps the speed the code gave it
    [InlineData(true, 0f)]        // a kinematic one stops with the code
    public void BodyDrivenByCode_FollowsIt_ThenCarriesOnWhenTheCodeStops(bool kinematic, float speedAfter)
    {
        var f = new PhysicsFixture();
        var chair = f.DynamicBox("chair", new Vector3(0f, 5f, 0f), Vector3.One, gravity: false, kinematic: kinematic);
        var driver = f.Add<Driver>(chair.SceneObject);
        driver.Velocity = new Vector3(0f, 0f, 10f);

        f.RunSeconds(1f);
        Assert.Equal(10f, chair.Transform.Position.Z, 1);

        // From here no code writes the pose. The dynamic body coasts another 10 units to about 20,
        // and the kinematic one stays at 10.
        driver.Driving = false;
        f.RunSeconds(1f);
        Assert.Equal(speedAfter, chair.Velocity.Z, 1);
        Assert.Equal(10f + speedAfter, chair.Transform.Position.Z, 0);
    }

    [Fact]
    public void DrivenChairCarriesItsWeldedRider_AndTheThrowSeparatesThem()
    {
        var f = new PhysicsFixture();
        f.Ground();
        // The chair starts 0.01 above the ground and the rider overlaps it by 0.01. Their centres
        // are 0.89 apart, which is the seat offset used below.
        var chair = f.DynamicBox("chair", new Vector3(0f, 0.41f, 0f), new Vector3(0.8f, 0.8f, 0.8f), mass: 20f);
        var rider = f.DynamicBox("rider", new Vector3(0f, 1.3f, 0f), new Vector3(0.5f, 1f, 0.5f), mass: 60f);
        var weld = rider.SceneObject.AddComponent<FixedJoint>();
        weld.ConnectedBody = chair;
        var driver = f.Add<Driver>(chair.SceneObject);
        var worstSeatError = 0f;

        for (var i = 0; i < 50; i++)
        {
            driver.Velocity = new Vector3(0f, 0f, MathF.Min(20f, i * 1f));    // the riding code eases the speed up
            f.Run(1);
            worstSeatError = MathF.Max(worstSeatError, Vector3.Distance(rider.Transform.Position, chair.Transform.TransformPoint(new Vector3(0f, 0.89f, 0f))));
        }
        Assert.True(worstSeatError < 0.25f, $"rider left its seat by {worstSeatError}");
        // The distance the driver asked for: speeds 0 to 19 add up to 190, then 30 steps at 20 add
        // 600, and 790 * 0.02 = 15.8. The chair may lag by 3 percent, since it drags the rider
        // along.
        var commanded = (19f * 20f / 2f + 30f * 20f) * PhysicsFixture.Step;
        Assert.InRange(chair.Transform.Position.Z, 0.97f * commanded, commanded + 0.05f);

        // The fall: the code lets go, the weld goes, the chair is kicked forward and up, the rider straight up.
        driver.Driving = false;
        f.Scene.Destroy(weld);
        var up = Vector3.Normalize(new Vector3(0f, 1f, 1f));
        // The chair keeps its driven speed when the driver stops, so the kick must be measured
        // against it and not against zero.
        var before = chair.Velocity;
        // Struck 3 above its centre, the chair also turns about +X, which the angular check relies
        // on.
        chair.AddImpulseAtPosition(up * chair.Mass * 8f, chair.Transform.Position + new Vector3(0f, 3f, 0f));
        rider.AddImpulse(Vector3.UnitY * rider.Mass * 8f);
        Assert.Equal(before + up * 8f, chair.Velocity, new FloatTolerance(0.05f));
        Assert.True(chair.AngularVelocity.X > 1f);
        // In 0.4 seconds the gap grows by about 0.9 up and 2.3 forward, to nearly 3 in all; a weld
        // still in place would hold it at 0.9.
        f.RunSeconds(0.4f);

        // Seated 0.9 apart; the kicks part them by (8 - 8 sin 45 deg) up and 8 sin 45 deg forward per second.
        Assert.True(Vector3.Distance(rider.Transform.Position, chair.Transform.Position) > 2f);
    }

    [Fact]
    public void ColliderResized_RebuildsItsBodyAtTheNextStep()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var box = f.DynamicBox("box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        f.RunSeconds(0.5f);

        // The box grows about its centre, so its underside is now 1 below the ground's top. The
        // contact has to lift the centre from 0.5 to 1.5.
        box.GetComponent<BoxCollider>()!.Size = new Vector3(1f, 3f, 1f);
        f.RunSeconds(1f);

        Assert.Equal(1.5f, box.Transform.Position.Y, 1);
    }

    [Fact]
    public void ScaledObject_ScalesItsCollider()
    {
        var f = new PhysicsFixture();
        var wall = f.StaticBox("wall", new Vector3(0f, 1f, 10f), Vector3.One);
        wall.Transform.LocalScale = new Vector3(4f, 4f, 2f);

        // The ray passes at x = 1.5, where the unscaled wall would be missed, and meets the front
        // face at 10 - 1 = 9. No step runs before it, so the query must take in the new scale
        // itself.
        Assert.True(f.World.RayCast(new Vector3(1.5f, 1f, 0f), Vector3.UnitZ, 20f, out var h));
        Assert.Equal(9f, h.Distance, 3);
    }

    [Fact]
    public void BodyAddedToAStaticCollidersObject_TakesTheColliderAlong()
    {
        var f = new PhysicsFixture();
        var crate = f.StaticBox("crate", new Vector3(0f, 5f, 0f), Vector3.One);
        // This step puts the crate into the world as a static collider, so the body added next has
        // to take over a collider already in use.
        f.Run(1);

        crate.AddComponent<PhysicsBody>();
        f.RunSeconds(0.5f);

        Assert.True(crate.Transform.Position.Y < 4f);
        // A count of 2 would mean that the static collider was left behind beside the new body.
        Assert.Equal(1, f.World.BodyCount);
        Assert.True(f.World.RayCast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out var h));
        Assert.Equal(crate.Transform.Position.Y + 0.5f, h.Point.Y, 3);
    }

    [Fact]
    public void CourseTurnedAboutTheRider_MovesItsColliders_AndWakesWhatRestsOnThem()
    {
        var f = new PhysicsFixture();
        var level = f.Scene.CreateObject("level");
        var road = f.Scene.CreateObject("road", level.Transform);
        // This sets the world position: the road reaches from z = 0 to 40 with its top at y = 0,
        // and the crate stands near its far end.
        road.Transform.Position = new Vector3(0f, -0.5f, 20f);
        road.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 40f);
        var crate = f.DynamicBox("crate", new Vector3(0f, 0.5f, 30f), Vector3.One);
        f.RunSeconds(2f);                                     // the crate rests and falls asleep

        // Thirty turns of 3 degrees make a quarter turn, with a step after each one so that
        // physics sees the road move gradually.
        for (var i = 0; i < 30; i++)
        {
            level.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 3f);
            f.Run(1);
        }

        // The road now runs along +X; the crate, no longer carried, lost its ground and fell.
        Assert.True(f.World.RayCast(new Vector3(30f, 5f, 0f), -Vector3.UnitY, 10f, out var h));
        Assert.Equal("road", h.SceneObject.Name);
        Assert.False(f.World.RayCast(new Vector3(0f, 5f, 30f), -Vector3.UnitY, 10f, out var old) && old.SceneObject == road);
        // A crate left asleep would hang in the air at 0.5, so falling below -1 shows that it was
        // woken.
        Assert.True(crate.Transform.Position.Y < -1f);
    }

    [Fact]
    public void CopyOfALiveBody_GetsABodyOfItsOwn()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var original = f.DynamicBox("crate", new Vector3(0f, 3f, 0f), Vector3.One, mass: 4f);
        f.RunSeconds(0.2f);

        var copy = f.Scene.Instantiate(original.SceneObject).GetComponent<PhysicsBody>()!;
        // The copy appears where the original is, so it is moved before a step runs; otherwise the
        // two would collide.
        copy.Transform.Position = new Vector3(5f, 3f, 0f);
        f.RunSeconds(2f);

        Assert.Equal(4f, copy.Mass);
        Assert.Equal(0.5f, copy.Transform.Position.Y, 1);
        Assert.Equal(5f, copy.Transform.Position.X, 1);
        Assert.Equal(0.5f, original.Transform.Position.Y, 1);
        Assert.Equal(0f, original.Transform.Position.X, 1);
        // The ground counts as a body too: ground, original and copy.
        Assert.Equal(3, f.World.BodyCount);
    }

    [Theory]
    [InlineData("cartA", null)]          // lifted off a body: a static collider where it was left
    [InlineData(null, "cartB")]          // a static collider put on a body moves with it
    [InlineData("cartA", "cartB")]       // handed from one body to another
    public void ColliderMovedToAnotherParent_BelongsToTheBodyAboveItNow(string? from, string? to)
    {
        var f = new PhysicsFixture();
        var carts = new Dictionary<string, PhysicsBody>
        {
            ["cartA"] = f.DynamicBox("cartA", new Vector3(-3f, 1f, 5f), Vector3.One, gravity: false),
            ["cartB"] = f.DynamicBox("cartB", new Vector3(3f, 1f, 5f), Vector3.One, gravity: false),
        };
        // With no parent named, the crate starts at the scene's root as a static collider.
        var crate = f.Scene.CreateObject("crate", from is null ? null : carts[from].Transform);
        crate.Transform.Position = new Vector3(0f, 1f, 5f);
        var box = crate.AddComponent<BoxCollider>();
        f.Run(2);

        crate.Transform.SetParent(to is null ? null : carts[to].Transform, keepWorldPose: true);
        // Physics takes up the new parent in this step, before the carts get their speed, so the
        // crate cannot be carried by its former owner.
        f.Run(1);
        // Both carts rise by 20 * 0.02 * 10 = 4. A crate owned by a cart ends at y = 5, and one on
        // its own stays at 1.
        foreach (var cart in carts.Values) cart.Velocity = new Vector3(0f, 20f, 0f);
        f.Run(10);

        Assert.Same(to is null ? null : carts[to], box.AttachedBody);
        Assert.Equal(to is null ? 1f : 5f, crate.Transform.Position.Y, 1);
        var at = crate.Transform.Position;
        Assert.True(f.World.RayCast(new Vector3(at.X, at.Y, 0f), Vector3.UnitZ, 20f, out var h));
        Assert.Same(box, h.Collider);
        // A hit names the object of the owning body, or the collider's own object if there is
        // none, while h.Collider is the crate's box in each case.
        Assert.Equal(to ?? "crate", h.SceneObject.Name);
    }

    [Fact]
    public void BodyMovedUnderAnotherMovingBody_ShowsItsOwnSimulatedPose()
    {
        var f = new PhysicsFixture();
        var crate = f.DynamicBox("crate", new Vector3(0f, 2f, 0f), Vector3.One, gravity: false);
        var cart = f.DynamicBox("cart", new Vector3(0f, 0f, 0f), Vector3.One, gravity: false);
        f.Run(1);

        crate.Transform.SetParent(cart.Transform, keepWorldPose: true);
        // The two move apart in opposite directions. If the child were also carried by its parent,
        // it would show at z = 0 and not at -5.
        cart.Velocity = new Vector3(0f, 0f, 10f);
        crate.Velocity = new Vector3(0f, 0f, -10f);
        f.RunSeconds(0.5f);

        // The first value comes from the simulated body and the second from the Transform below a
        // moving parent; they must agree in world space.
        Assert.Equal(crate.WorldCenterOfMass, crate.Transform.Position, new FloatTolerance(1e-3f));
        Assert.Equal(-5f, crate.Transform.Position.Z, 1);
        Assert.Equal(5f, cart.Transform.Position.Z, 1);
    }
}
