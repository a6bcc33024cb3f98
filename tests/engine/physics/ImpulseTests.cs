/*
 * Checks that impulses change a body's velocity by impulse over mass, and its spin by the lever
 * arm about the centre of mass. Most assertions read the velocity straight after the call, before
 * a step runs, so an impulse must show at once; the steps that follow check that the simulation
 * carries it on. Gravity is off except in the kinematic test, which needs the fall to show that
 * the body was released.
 */
using System.Numerics;
using Foamride.Engine.Physics;

namespace Foamride.Engine.Tests.Physics;

public class ImpulseTests
{
    private static readonly Vector3 ForwardUp = Vector3.Normalize(new Vector3(0f, 1f, 1f));

    [Theory]
    [InlineData(1f)]
    [InlineData(20f)]
    [InlineData(75f)]
    public void ImpulseOfDirectionTimesMassTimesSpeed_ChangesTheVelocityBySpeedAlongDirection(float mass)
    {
        var f = new PhysicsFixture();
        var body = f.DynamicBox("chair", new Vector3(0f, 5f, 0f), Vector3.One, mass, gravity: false);
        body.Velocity = new Vector3(2f, 0f, 0f);

        // The mass cancels out: a push of mass * 7 changes the speed by 7 for each of the three
        // masses.
        body.AddImpulse(ForwardUp * mass * 7f);

        Assert.Equal(new Vector3(2f, 0f, 0f) + ForwardUp * 7f, body.Velocity, new FloatTolerance(1e-4f));
        Assert.Equal(Vector3.Zero, body.AngularVelocity, new FloatTolerance(1e-5f));
        f.Run(1);
        Assert.Equal(new Vector3(2f, 0f, 0f) + ForwardUp * 7f, body.Velocity, new FloatTolerance(0.01f));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(20f)]
    public void ImpulseAboveTheCentre_AlsoSetsTheBodyTurning(float mass)
    {
        var f = new PhysicsFixture();
        var body = f.DynamicBox("chair", new Vector3(0f, 5f, 0f), Vector3.One, mass, gravity: false);
        var impulse = ForwardUp * mass * 10f;

        // The arm points up and the impulse up and forward, so the turn is about +X: 6 * 3 * 7.07
        // = 127 radians per second, whatever the mass.
        body.AddImpulseAtPosition(impulse, body.Transform.Position + new Vector3(0f, 3f, 0f));

        // A unit cube's inertia is m/6 about every axis: w = 6 (r x J) / m.
        var expected = Vector3.Cross(new Vector3(0f, 3f, 0f), impulse) * 6f / mass;
        Assert.Equal(expected, body.AngularVelocity, new FloatTolerance(expected.Length() * 1e-3f));
        Assert.Equal(ForwardUp * 10f, body.Velocity, new FloatTolerance(1e-3f));
    }

    [Fact]
    public void ImpulseOnAnOffsetCollider_ActsAtTheCollidersCentre()
    {
        var f = new PhysicsFixture();
        var obj = f.Scene.CreateObject("ball");
        obj.Transform.Position = new Vector3(0f, 5f, 0f);
        // The collider sits one unit beside its object, which moves the centre of mass away from
        // the object's own position.
        obj.AddComponent<SphereCollider>().Center = new Vector3(1f, 0f, 0f);
        var body = obj.AddComponent<PhysicsBody>();
        body.UseGravity = false;

        Assert.Equal(new Vector3(1f, 5f, 0f), body.WorldCenterOfMass, new FloatTolerance(1e-5f));
        // The push goes through the centre of mass, so nothing turns. Measured from the object's
        // position it would have an arm of 1 and spin the ball.
        body.AddImpulseAtPosition(new Vector3(0f, 0f, 3f), new Vector3(1f, 5f, 0f));
        f.RunSeconds(1f);

        Assert.Equal(Vector3.Zero, body.AngularVelocity, new FloatTolerance(1e-4f));
        Assert.Equal(new Vector3(0f, 5f, 3f), obj.Transform.Position, new FloatTolerance(0.02f));
    }

    [Fact]
    public void KinematicBody_IgnoresImpulses_UntilItIsReleased_ThenTheFirstImpulseCounts()
    {
        var f = new PhysicsFixture();
        var piece = f.DynamicBox("piece", new Vector3(0f, 5f, 0f), Vector3.One, mass: 2f, kinematic: true);

        piece.AddImpulse(new Vector3(0f, 0f, 10f));
        Assert.Equal(Vector3.Zero, piece.Velocity);
        f.Run(5);
        Assert.Equal(5f, piece.Transform.Position.Y, 4);

        piece.IsKinematic = false;
        // No step runs between the release and this impulse. The speed must be 10 / 2 = 5; a
        // stored first impulse would make it 10.
        piece.AddImpulse(new Vector3(0f, 0f, 10f));
        Assert.Equal(5f, piece.Velocity.Z, 3);
        // In half a second the piece falls about 1.2 and glides 2.5, which the two limits below
        // leave room for.
        f.RunSeconds(0.5f);
        Assert.True(piece.Transform.Position.Y < 4f);        // falls now
        Assert.True(piece.Transform.Position.Z > 2f);
    }
}
