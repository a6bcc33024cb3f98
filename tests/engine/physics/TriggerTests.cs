/*
 * Checks when the physics world reports that something entered or left a trigger. Each test builds
 * a small scene with PhysicsFixture, puts Reports components on the objects of interest, runs
 * fixed steps and compares the logged text, so both the number and the order of the reports count.
 * Crossing sets up the scene several tests share: a chair moving along z through a static zone.
 * The expected moments follow from sizes and speed, so changing either in Crossing moves the times
 * the tests wait for.
 */
using System.Numerics;
using Foamride.Engine.Physics;

namespace Foamride.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Says who moves the body: for Dynamic the physics world does, from a starting velocity; for
    /// the other two a Driver sets the position each step, on a kinematic or an ordinary body.
    /// </summary>
    public enum Mover { Kinematic, Dynamic, CodeDrivenDynamic }

    /// <summary>A static trigger zone around z = 5 and a reporting mover starting at z = 0 that crosses it at 5 units per second.</summary>
    private static (PhysicsFixture f, Reports zone, Reports mover, PhysicsBody body) Crossing(Mover kind)
    {
        var f = new PhysicsFixture();
        var zone = f.StaticBox("zone", new Vector3(0f, 1f, 5f), new Vector3(4f, 2f, 2f), trigger: true);
        // Gravity is off so that the chair stays at y = 1, the zone's middle height, for the whole
        // run.
        var body = f.DynamicBox("chair", new Vector3(0f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f), gravity: false, kinematic: kind == Mover.Kinematic);
        if (kind == Mover.Dynamic) body.Velocity = new Vector3(0f, 0f, 5f);
        else f.Add<Driver>(body.SceneObject).Velocity = new Vector3(0f, 0f, 5f);
        return (f, f.Add<Reports>(zone), f.Add<Reports>(body.SceneObject), body);
    }

    [Theory]
    [InlineData(Mover.Kinematic)]
    [InlineData(Mover.Dynamic)]
    [InlineData(Mover.CodeDrivenDynamic)]
    public void BodyCrossingAStaticTrigger_EntersOnceAndExitsOnce_OnBothSides(Mover kind)
    {
        var (f, zone, mover, body) = Crossing(kind);

        // After 0.7 s the chair's centre is at 3.5 and its front at 3.75, still short of the
        // zone's near face at z = 4.
        f.RunSeconds(0.7f);
        Assert.Empty(zone.Log);
        f.RunSeconds(0.2f);                                  // the chair's front reaches z = 4 at 0.75 s
        Assert.Equal(["enter chair"], zone.Log);
        Assert.Equal(["enter zone"], mover.Log);

        // The chair's back leaves the far face at z = 6 when its centre is at 6.25, after 1.25 s,
        // so this run covers the exit with time to spare.
        f.RunSeconds(2f);
        Assert.Equal(["enter chair", "exit chair"], zone.Log);
        Assert.Equal(["enter zone", "exit zone"], mover.Log);
        Assert.True(body.Transform.Position.Z > 6.5f);
    }

    [Fact]
    public void BodyWithSeveralColliders_EntersOnce()
    {
        var (f, zone, _, body) = Crossing(Mover.Kinematic);
        // The head has a collider but no body of its own, so it belongs to the chair's body. It is
        // inside the zone from about 0.76 s to 1.24 s, within the box's own stay, and must add no
        // report under either name.
        var head = f.Scene.CreateObject("head", body.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        head.AddComponent<SphereCollider>().Radius = 0.2f;

        f.RunSeconds(3f);

        Assert.Equal(["enter chair", "exit chair"], zone.Log);
    }

    [Fact]
    public void ColliderFarFromItsBodysCentre_IsTheOneThatEnters()
    {
        // Only a ball at the end of a 3-unit arm passes through the small zone; the body's own box passes beside it.
        var f = new PhysicsFixture();
        var zone = f.Add<Reports>(f.StaticBox("zone", new Vector3(3f, 1f, 5f), new Vector3(0.6f, 0.6f, 0.6f), trigger: true));
        var body = f.DynamicBox("boom", new Vector3(0f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f), kinematic: true);
        var tip = f.Scene.CreateObject("tip", body.Transform);
        tip.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        tip.AddComponent<SphereCollider>().Radius = 0.1f;
        f.Add<Driver>(body.SceneObject).Velocity = new Vector3(0f, 0f, 5f);

        f.RunSeconds(3f);

        // The report carries the name of the body's object, "boom", although the collider that
        // touched the zone sits on the child "tip".
        Assert.Equal(["enter boom", "exit boom"], zone.Log);
    }

    [Fact]
    public void TriggerOnAMovingBody_ReportsStaticColliders()
    {
        var f = new PhysicsFixture();
        var post = f.Add<Reports>(f.StaticBox("post", new Vector3(0f, 1f, 3f), Vector3.One));
        var sensor = f.DynamicBox("sensor", new Vector3(0f, 1f, 0f), Vector3.One, kinematic: true);
        sensor.GetComponent<BoxCollider>()!.IsTrigger = true;
        f.Add<Driver>(sensor.SceneObject).Velocity = new Vector3(0f, 0f, 5f);

        // The two boxes overlap while the sensor's centre is between z = 2 and z = 4, that is from
        // 0.4 s to 0.8 s.
        f.RunSeconds(2f);

        Assert.Equal(["enter sensor", "exit sensor"], post.Log);
    }

    [Fact]
    public void StaticColliderInsideAStaticTrigger_IsNotReported()
    {
        var f = new PhysicsFixture();
        var zone = f.Add<Reports>(f.StaticBox("zone", new Vector3(0f, 1f, 5f), new Vector3(4f, 2f, 2f), trigger: true));
        // Neither object has a PhysicsBody, which is what sets this pair apart from the sensor and
        // post above.
        f.StaticBox("crate", new Vector3(0f, 1f, 5f), Vector3.One);

        f.RunSeconds(0.5f);

        Assert.Empty(zone.Log);
    }

    public enum Leaving { Deactivated, Destroyed, ColliderDisabled }

    [Theory]
    [InlineData(Leaving.Deactivated)]
    [InlineData(Leaving.Destroyed)]
    [InlineData(Leaving.ColliderDisabled)]
    public void ObjectLeavingTheWorldInsideATrigger_GetsItsExit(Leaving how)
    {
        var (f, zone, _, body) = Crossing(Mover.Kinematic);
        // The chair is now at z = 5, the middle of the zone.
        f.RunSeconds(1f);
        Assert.Equal(["enter chair"], zone.Log);

        var chair = body.SceneObject;
        switch (how)
        {
            case Leaving.Deactivated: chair.SetActive(false); break;
            case Leaving.Destroyed: f.Scene.Destroy(chair); break;
            case Leaving.ColliderDisabled: chair.GetComponent<BoxCollider>()!.Enabled = false; break;
        }
        // Two steps of travel bring the chair to 5.2 at most, far from the 6.25 at which it would
        // leave by itself, so the exit can only come from its removal.
        f.Run(2);

        Assert.Equal(["enter chair", "exit chair"], zone.Log);
        // The pair must also be gone from the world's own count, not just reported as ended.
        Assert.Equal(0, f.World.TriggerOverlapCount);
    }

    [Fact]
    public void TriggerDeactivatedAroundABody_ExitsIt_AndEntersAgainWhenReactivated()
    {
        var (f, _, mover, body) = Crossing(Mover.Kinematic);
        f.RunSeconds(1f);
        // Stopping the driver keeps the chair inside the zone, so the later reports come from
        // switching the zone alone.
        body.GetComponent<Driver>()!.Driving = false;
        var zone = f.Scene.Find("zone")!;

        zone.SetActive(false);
        // This step lets the world see the zone inactive and report the exit before it is switched
        // on again.
        f.Run(1);
        zone.SetActive(true);
        f.Run(1);

        Assert.Equal(["enter zone", "exit zone", "enter zone"], mover.Log);
    }
}
