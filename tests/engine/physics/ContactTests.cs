/*
 * Checks when contacts are reported and what they carry. Reports components on the objects log
 * begin and end lines that name the other side, and the tests step the simulation and compare
 * those logs. Contacts are counted per pair of bodies, not of colliders, so a body with several
 * shapes begins once and appears under its own object's name. Bodies are moved by gravity, by a
 * velocity set directly, or by a Driver component.
 */
using System.Numerics;
using Foamride.Engine.Physics;

namespace Foamride.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void BoxDroppedOnTheGround_BeginsOnce_AndEndsWhenItLeaves()
    {
        var f = new PhysicsFixture();
        var ground = f.Add<Reports>(f.Ground());
        var box = f.DynamicBox("box", new Vector3(0f, 1f, 0f), Vector3.One);
        var reports = f.Add<Reports>(box.SceneObject);

        // The box falls half a unit and then rests for the remaining time. A contact that lasts
        // must not be reported again, hence the single begin on each side.
        f.RunSeconds(1.5f);
        Assert.Equal(["begin ground"], reports.Log);
        Assert.Equal(["begin box"], ground.Log);
        var contact = reports.Begins[0];
        Assert.Equal(Vector3.UnitY, contact.Normal, new FloatTolerance(0.05f));   // pushes the box up, away from the ground
        Assert.True(contact.RelativeVelocity.Y < -2f);                               // it was falling onto the ground
        Assert.Equal(0f, contact.Point.Y, 1);

        // Thrown up fast enough to be still in the air 0.3 seconds later, so the end is logged
        // without a second begin.
        box.Velocity = new Vector3(0f, 12f, 0f);
        f.RunSeconds(0.3f);
        Assert.Equal(["begin ground", "end ground"], reports.Log);
        Assert.Equal(["begin box", "end box"], ground.Log);
        Assert.Equal(0, f.World.ContactCount);
    }

    [Fact]
    public void BodyWithTwoCollidersOnTheGround_BeginsOnce()
    {
        var f = new PhysicsFixture();
        var ground = f.Add<Reports>(f.Ground());
        var chair = f.DynamicBox("chair", new Vector3(0f, 0.6f, 0f), new Vector3(1f, 0.2f, 1f));
        // Each leg starts with its bottom at y = 0.1, so the chair drops 0.1 and settles with its
        // centre at 0.5. Both legs touch the ground, yet it logs one begin.
        foreach (var x in new[] { -0.4f, 0.4f })
        {
            var leg = f.Scene.CreateObject("leg", chair.Transform);
            leg.Transform.LocalPosition = new Vector3(x, -0.3f, 0f);
            leg.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.4f, 1f);
        }

        f.RunSeconds(1.5f);

        Assert.Equal(["begin chair"], ground.Log);
        Assert.Equal(0.5f, chair.Transform.Position.Y, 1);    // rests on its legs: the compound body is whole
    }

    public enum Drive { Dynamic, Kinematic }

    [Theory]
    [InlineData(Drive.Dynamic)]
    [InlineData(Drive.Kinematic)]
    public void CodeDrivenChairHittingAStaticObstacle_IsReportedOnBothSides(Drive drive)
    {
        var f = new PhysicsFixture();
        var obstacle = f.Add<Reports>(f.StaticBox("obstacle", new Vector3(0f, 1f, 5f), new Vector3(4f, 2f, 0.2f)));
        var chair = f.DynamicBox("chair", new Vector3(0f, 1f, 0f), Vector3.One, mass: 20f, gravity: false, kinematic: drive == Drive.Kinematic);
        var driver = f.Add<Driver>(chair.SceneObject);
        driver.Velocity = new Vector3(0f, 0f, 10f);
        // A kinematic body is not pushed back by what it hits, so the driver has to halt it. Left
        // running, the chair would be at about z = 6 after 0.6 seconds, past the obstacle.
        driver.StopAt = "obstacle";
        var reports = f.Add<Reports>(chair.SceneObject);

        f.RunSeconds(0.3f);                                  // front face at z = 3.5, the obstacle's at 4.9
        Assert.Empty(reports.Log);
        f.RunSeconds(0.3f);
        Assert.Equal(["begin obstacle"], reports.Log);
        Assert.Equal(["begin chair"], obstacle.Log);
        Assert.Equal(-1f, reports.Begins[0].Normal.Z, 1);

        // Seen from the chair, the normal points back at it along -Z, while the velocity is the
        // approach speed from before the impact, not the stopped one.
        Assert.Equal(10f, reports.Begins[0].RelativeVelocity.Z, 1);
        Assert.InRange(chair.Transform.Position.Z, 4.3f, 4.65f);   // stopped at the obstacle: by the contact, or (kinematic) by the code

        driver.Velocity = new Vector3(0f, 0f, -10f);
        // Driving is switched on along with the reversed velocity, so the chair backs off and the
        // contact ends on both sides.
        driver.Driving = true;
        f.RunSeconds(0.5f);
        Assert.Equal(["begin obstacle", "end obstacle"], reports.Log);
        Assert.Equal(["begin chair", "end chair"], obstacle.Log);
    }

    [Fact]
    public void ContactWithAChildCollider_CarriesTheBodysObject()
    {
        var f = new PhysicsFixture();
        var ground = f.Add<Reports>(f.Ground());
        var chair = f.DynamicBox("chair", new Vector3(0f, 2f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        var foot = f.Scene.CreateObject("foot", chair.Transform);
        // The foot reaches 1.25 below the chair's centre and the chair's own box 0.25, so the foot
        // lands first. The ground must still log the chair and not the foot.
        foot.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        foot.AddComponent<SphereCollider>().Radius = 0.25f;

        f.RunSeconds(1.5f);

        Assert.Equal(["begin chair"], ground.Log);
    }

    [Fact]
    public void BodyDestroyedWhileTouching_EndsTheContactOfTheOtherSide()
    {
        var f = new PhysicsFixture();
        var ground = f.Add<Reports>(f.Ground());
        var box = f.DynamicBox("box", new Vector3(0f, 0.6f, 0f), Vector3.One);
        f.RunSeconds(0.5f);

        f.Scene.Destroy(box.SceneObject);
        // The box is gone and cannot report, but the ground still has to be told that the contact
        // ended.
        f.Run(2);

        Assert.Equal(["begin box", "end box"], ground.Log);
        Assert.Equal(0, f.World.ContactCount);
    }

    [Fact]
    public void LayersThatDoNotCollide_PassThroughEachOther_WithoutReports()
    {
        var f = new PhysicsFixture();
        var ground = f.Add<Reports>(f.Ground());
        ground.SceneObject.Layer = 3;
        var ghost = f.DynamicBox("ghost", new Vector3(0f, 1f, 0f), Vector3.One);
        ghost.SceneObject.Layer = 4;
        // The layers are assigned after the objects exist, and the pair is switched off before the
        // first step, so no contact can begin.
        f.World.SetLayersCollide(3, 4, false);

        f.RunSeconds(1f);

        Assert.Empty(ground.Log);
        // Resting on the ground would leave the centre at 0.5; below -1 the whole box has passed
        // through the surface.
        Assert.True(ghost.Transform.Position.Y < -1f);
    }
}
