/*
 * Exercises ray and sphere casts against small scenes built with PhysicsFixture, mostly the
 * corridor of wall, panel and post. The casts test which collider is reported under a layer mask,
 * the distance, point and normal of the hit, and which changes to colliders show at once or after
 * a step. Several expectations rely on the default mask leaving out layer 2, so that the panel
 * does not hide the wall behind it.
 */
using System.Numerics;
using Foamride.Engine.Physics;

namespace Foamride.Engine.Tests.Physics;

public class CastTests
{
    // A wall on layer 6 whose near face is at z = 9.9, a panel on layer 2 in front of it (near face z = 4.9),
    // and a layer-7 post off to the side.
    private static PhysicsFixture Corridor()
    {
        var f = new PhysicsFixture();
        f.StaticBox("wall", new Vector3(0f, 1f, 10f), new Vector3(4f, 4f, 0.2f), layer: 6);
        f.StaticBox("panel", new Vector3(0f, 1f, 5f), new Vector3(4f, 4f, 0.2f), layer: 2);
        // The side facing the corridor is at x = 5.5, so casts along z at x = 0 pass it by, and a
        // sideways cast is needed to reach it.
        f.StaticBox("post", new Vector3(6f, 1f, 5f), new Vector3(1f, 4f, 1f), layer: 7);
        return f;
    }

    [Theory]
    [InlineData(PhysicsWorld.DefaultMask, 20f, 0f, "wall", 9.9f)]     // the layer-2 panel in front is skipped
    [InlineData(~0, 20f, 0f, "panel", 4.9f)]
    [InlineData(1 << 6, 20f, 0f, "wall", 9.9f)]
    [InlineData(1 << 7, 20f, 0f, null, 0f)]
    [InlineData(PhysicsWorld.DefaultMask, 9.8f, 0f, null, 0f)]         // stops short of the wall
    [InlineData(~0, 20f, 5f, "wall", 4.9f)]                             // starts inside the panel: the panel is ignored
    public void RayCast_ReportsTheNearestColliderOnTheMaskedLayers(int mask, float maxDistance, float originZ, string? expected, float distance)
    {
        var f = Corridor();
        var origin = new Vector3(0f, 1f, originZ);

        // The direction has length 3, yet distances are expected in world units, so the cast has
        // to normalise it. Otherwise the limit of 9.8 would stretch to 29.4 and reach the wall.
        var hit = f.World.RayCast(origin, new Vector3(0f, 0f, 3f), maxDistance, out var h, mask);

        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, h.SceneObject.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(origin.Z + distance, h.Point.Z, 3);
        Assert.Equal(-1f, h.Normal.Z, 3);
    }

    /// <summary>
    /// Distance is how far the sphere's centre travels, so the radius of 0.5 comes off: 9.9 - 0.5 =
    /// 9.4 to the wall. Starting at 4.8 the sphere already overlaps the panel, which spans 4.9 to
    /// 5.1, and moves 4.6 to the same stopping place.
    /// </summary>
    [Theory]
    [InlineData(PhysicsWorld.DefaultMask, 0f, "wall", 9.4f)]
    [InlineData(~0, 0f, "panel", 4.4f)]
    [InlineData(1 << 7, 0f, null, 0f)]
    [InlineData(~0, 4.8f, "wall", 4.6f)]                                // starts overlapping the panel: the panel is ignored
    public void SphereCast_ReportsTheFirstColliderTheSphereTouches(int mask, float originZ, string? expected, float distance)
    {
        var f = Corridor();

        var hit = f.World.SphereCast(new Vector3(0f, 1f, originZ), 0.5f, Vector3.UnitZ, 20f, out var h, mask);

        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, h.SceneObject.Name);
        Assert.Equal(distance, h.Distance, 3);
        // The contact point lies on the sphere's surface, one radius ahead of the stopped centre.
        Assert.Equal(originZ + distance + 0.5f, h.Point.Z, 2);
        Assert.Equal(new Vector3(0f, 0f, -1f), h.Normal, new FloatTolerance(1e-3f));
    }

    [Fact]
    public void SphereCast_SidewaysFindsTheBlockerBesideTheLane()
    {
        var f = Corridor();

        // The sphere starts inside the panel, but the mask admits just layer 7, so the panel plays
        // no part.
        Assert.True(f.World.SphereCast(new Vector3(0f, 1f, 5f), 0.65f, Vector3.UnitX, 10f, out var h, 1 << 7));

        Assert.Equal("post", h.SceneObject.Name);
        Assert.Equal(5.5f - 0.65f, h.Distance, 2);
        Assert.Equal(-1f, h.Normal.X, 3);
    }

    [Fact]
    public void Casts_WithoutDirectionOrLength_HitNothing()
    {
        var f = Corridor();

        Assert.False(f.World.RayCast(new Vector3(0f, 1f, 0f), Vector3.Zero, 20f, out _));
        Assert.False(f.World.SphereCast(new Vector3(0f, 1f, 0f), 0.15f, Vector3.Zero, 20f, out _));
        // This ray points straight at the wall, so the miss comes from its zero length alone.
        Assert.False(f.World.RayCast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 0f, out _));
    }

    [Fact]
    public void Casts_IgnoreTriggers_UnlessTheWorldIsToldOtherwise()
    {
        var f = Corridor();
        f.StaticBox("zone", new Vector3(0f, 1f, 2f), new Vector3(4f, 4f, 1f), trigger: true);

        Assert.True(f.World.RayCast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 20f, out var solid));
        Assert.Equal("wall", solid.SceneObject.Name);

        // The setting applies to the next query without a step. The zone begins at z = 1.5, well
        // before the wall, so it becomes the nearest hit as soon as triggers count.
        f.World.QueriesHitTriggers = true;
        Assert.True(f.World.SphereCast(new Vector3(0f, 1f, 0f), 0.2f, Vector3.UnitZ, 20f, out var zone));
        Assert.Equal("zone", zone.SceneObject.Name);
    }

    /// <summary>
    /// With the wall on layer 2 nothing is left to hit, as the panel is there too. With the panel
    /// on layer 0 it is nearer than the wall and wins.
    /// </summary>
    [Theory]
    [InlineData("wall", 2, null)]          // moved onto the layer the default mask leaves out
    [InlineData("panel", 0, "panel")]      // moved off it
    public void ColliderMovedToAnotherLayer_IsMaskedByItsNewLayer_AtOnce(string name, int layer, string? expected)
    {
        var f = Corridor();
        f.Run(1);

        // A step has run before this change but none runs after it, so the query must see the new
        // layer without waiting for the simulation.
        f.Scene.Find(name)!.Layer = layer;
        var hit = f.World.RayCast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 20f, out var h);

        Assert.Equal(expected, hit ? h.SceneObject.Name : null);
    }

    [Fact]
    public void Hit_OnAChildColliderOfABody_ReportsTheBodysObject()
    {
        var f = new PhysicsFixture();
        var chair = f.DynamicBox("chair", new Vector3(0f, 1f, 5f), Vector3.One, gravity: false);
        // The child box is centred at (0, 2, 5), above the chair's own box, which ends at y = 1.5.
        // The ray at y = 2 therefore meets the child alone, at z = 4.5, and the hit must separate
        // the collider struck from the body that owns it.
        var back = f.Scene.CreateObject("back", chair.Transform);
        back.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        back.AddComponent<BoxCollider>();

        Assert.True(f.World.RayCast(new Vector3(0f, 2f, 0f), Vector3.UnitZ, 20f, out var h));

        Assert.Same(back.GetComponent<BoxCollider>(), h.Collider);
        Assert.Same(chair, h.Body);
        Assert.Same(chair.SceneObject, h.SceneObject);
        Assert.Equal(4.5f, h.Distance, 3);
    }

    [Fact]
    public void DeactivatedOrDestroyedColliders_LeaveTheWorld_AndComeBackWhenReactivated()
    {
        var f = Corridor();
        var wall = f.Scene.Find("wall")!;
        bool HitsWall() => f.World.RayCast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 20f, out var h) && h.SceneObject == wall;

        // Activating and enabling are checked with no step in between, so they must reach the
        // physics world immediately. Destroying is checked after one step.
        wall.SetActive(false);
        Assert.False(HitsWall());
        wall.SetActive(true);
        Assert.True(HitsWall());
        wall.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(HitsWall());
        // Enabled again before the destroy; otherwise the last miss would prove nothing, as a
        // disabled collider is not hit anyway.
        wall.GetComponent<BoxCollider>()!.Enabled = true;
        f.Scene.Destroy(wall);
        f.Run(1);
        Assert.False(HitsWall());
    }

    [Fact]
    public void StaticColliderMovedByCode_IsHitWhereItIsAfterTheNextStep()
    {
        var f = Corridor();
        var wall = f.Scene.Find("wall")!;
        wall.Transform.Position = new Vector3(0f, 1f, 15f);

        // A pose written to a static collider is promised to queries after a step, unlike the
        // layer and active changes, which are checked without one.
        f.Run(1);

        Assert.True(f.World.RayCast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 20f, out var h, 1 << 6));
        Assert.Equal(14.9f, h.Distance, 3);
    }

    [Fact]
    public void MeshCollider_IsHitFromItsFrontAndCarriesBodies()
    {
        var f = new PhysicsFixture();
        var floor = f.Scene.CreateObject("floor");
        floor.AddComponent<MeshCollider>().Mesh = new CollisionMesh
        {
            Vertices = [new(-10f, 0f, -10f), new(10f, 0f, -10f), new(10f, 0f, 10f), new(-10f, 0f, 10f)],
            Indices = [0, 2, 1, 0, 3, 2],      // normals cross(b - a, c - a) point up
        };
        var ball = f.Scene.CreateObject("ball");
        ball.Transform.Position = new Vector3(0f, 2f, 0f);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<PhysicsBody>();

        // The point (1, 3) lies off the diagonal the two triangles share, so the ray strikes the
        // inside of one triangle.
        Assert.True(f.World.RayCast(new Vector3(1f, 5f, 3f), -Vector3.UnitY, 10f, out var down));
        Assert.Equal("floor", down.SceneObject.Name);
        Assert.Equal(new Vector3(0f, 1f, 0f), down.Normal, new FloatTolerance(1e-4f));
        // The same spot from below misses, because the mesh is hit just on the side its normals
        // face.
        Assert.False(f.World.RayCast(new Vector3(1f, -5f, 3f), Vector3.UnitY, 10f, out _));

        f.RunSeconds(2f);
        // The ball comes to rest with its centre one radius, 0.5, above the floor.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
    }
}

/// <summary>
/// Lets Assert.Equal accept vectors that lie within a given distance of each other, where simulated
/// or computed values cannot match exactly.
/// </summary>
internal sealed class FloatTolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that compare equal must share a hash code, and nearness gives no way to derive one
    /// from the components, so a constant is returned.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
