/*
 * Checks that a FixedJoint holds two bodies together, or one body to the world, and stops doing so
 * once destroyed. Most tests start from Seated, push the chair with an impulse and compare the
 * rider with a seat point that turns with the chair. The bodies float without gravity, so the
 * impulses and the joint alone decide where they go.
 */
using System.Numerics;
using Foamride.Engine.Physics;

namespace Foamride.Engine.Tests.Physics;

public class JointTests
{
    /// <summary>A chair and a rider sitting on it (their boxes overlap), fastened by a fixed joint, floating.</summary>
    private static (PhysicsFixture f, PhysicsBody chair, PhysicsBody rider, FixedJoint joint) Seated()
    {
        var f = new PhysicsFixture();
        var chair = f.DynamicBox("chair", new Vector3(0f, 2f, 0f), Vector3.One, mass: 20f, gravity: false);
        // The rider's underside is at 2.4 and the chair's top at 2.5, so without the joint the
        // pair would be in contact from the start.
        var rider = f.DynamicBox("rider", new Vector3(0f, 2.9f, 0f), new Vector3(0.6f, 1f, 0.6f), mass: 60f, gravity: false);
        var joint = rider.SceneObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = chair;
        return (f, chair, rider, joint);
    }

    [Fact]
    public void FastenedBodies_MoveTogether_AndDoNotCollide()
    {
        var (f, chair, rider, _) = Seated();
        var reports = f.Add<Reports>(rider.SceneObject);
        f.Run(1);

        // An impulse of 100 would give the chair alone a speed of 5; shared with the rider, 80 in
        // mass, it moves the pair's centre at 1.25.
        chair.AddImpulse(new Vector3(0f, 0f, 20f * 5f));
        f.RunSeconds(1f);

        // The push at the chair's centre, below the pair's, also turns the pair: the rider keeps its seat.
        Assert.Equal(0.9f, Vector3.Distance(rider.Transform.Position, chair.Transform.Position), 1);
        var seat = chair.Transform.TransformPoint(new Vector3(0f, 0.9f, 0f));
        Assert.Equal(seat, rider.Transform.Position, new FloatTolerance(0.05f));
        Assert.True(chair.Transform.Position.Z > 1f);
        Assert.Empty(reports.Log);
    }

    [Fact]
    public void DestroyedJoint_LetsTheBodiesPart()
    {
        var (f, chair, rider, joint) = Seated();
        f.Run(1);

        f.Scene.Destroy(joint);
        f.Run(1);
        // The variable still holds a reference, so this passes through the component's own
        // equality, which treats a destroyed component as null.
        Assert.True(joint == null);
        chair.AddImpulse(new Vector3(0f, 0f, 20f * 5f));
        rider.AddImpulse(new Vector3(0f, 60f * 5f, 0f));
        // Pushed at right angles with a speed of 5 each, the bodies end about 4.2 apart; a joint
        // still at work would keep them at 0.9.
        f.RunSeconds(0.5f);

        Assert.True(Vector3.Distance(rider.Transform.Position, chair.Transform.Position) > 2f);
    }

    [Fact]
    public void JointToTheWorld_HoldsTheBodyInPlace()
    {
        var f = new PhysicsFixture();
        var sign = f.DynamicBox("sign", new Vector3(0f, 3f, 0f), Vector3.One);
        // With no ConnectedBody set the joint fastens to the world. Gravity is on, so an unheld
        // sign would fall almost 5 units.
        sign.SceneObject.AddComponent<FixedJoint>();

        f.RunSeconds(1f);

        Assert.Equal(3f, sign.Transform.Position.Y, 1);
    }

    [Fact]
    public void JointOnAReactivatedObject_FastensItsBodiesAgain()
    {
        var (f, chair, rider, _) = Seated();
        f.Run(1);

        rider.SceneObject.SetActive(false);
        // This step runs with the rider inactive, so the joint has to be taken up again
        // afterwards, not merely kept.
        f.Run(1);
        rider.SceneObject.SetActive(true);
        f.Run(1);
        chair.AddImpulse(new Vector3(0f, 0f, 20f * 5f));
        f.RunSeconds(0.5f);

        var seat = chair.Transform.TransformPoint(new Vector3(0f, 0.9f, 0f));
        Assert.Equal(seat, rider.Transform.Position, new FloatTolerance(0.05f));
        // The pair's centre covers just 0.63 in this time; the rest comes from the pair's turning,
        // which swings the chair ahead.
        Assert.True(chair.Transform.Position.Z > 1f);
    }
}
