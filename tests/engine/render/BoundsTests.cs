/*
 * Checks the axis-aligned boxes that enclose drawn shapes. One test puts a MeshRenderer under a
 * displaced parent and compares its WorldBounds with a half size worked out by hand; the other
 * joins two boxes and holds the result against its eight corners.
 */
using System.Numerics;
using Foamride.Engine.Render;

namespace Foamride.Engine.Tests.Render;

public class BoundsTests
{
    /// <summary>
    /// Half sizes follow from the unscaled shapes: a box is one unit wide, so a scale of 2 gives 1.
    /// A capsule reaches 0.5 sideways and 1 upwards, and a turn of 90 degrees about Z swaps its X
    /// and Y.
    /// </summary>
    public static TheoryData<Primitive, Vector3, Vector3, Vector3> Renderers => new()
    {
        // primitive, scale, rotation (Euler degrees), expected half size in the world
        { Primitive.Box, new Vector3(2f, 1f, 4f), Vector3.Zero, new Vector3(1f, 0.5f, 2f) },
        { Primitive.Capsule, Vector3.One, Vector3.Zero, new Vector3(0.5f, 1f, 0.5f) },
        { Primitive.Capsule, Vector3.One, new Vector3(0f, 0f, 90f), new Vector3(1f, 0.5f, 0.5f) },
        { Primitive.Plane, new Vector3(8f, 1f, 20f), Vector3.Zero, new Vector3(4f, 0f, 10f) },
        // A unit box turned 45 degrees about Y reaches half a diagonal along X and Z.
        { Primitive.Box, Vector3.One, new Vector3(0f, 45f, 0f), new Vector3(0.7071f, 0.5f, 0.7071f) },
    };

    [Theory]
    [MemberData(nameof(Renderers))]
    public void ARenderersWorldBounds_HoldItsShape_AsItsTransformPlacesIt(Primitive primitive, Vector3 scale, Vector3 euler, Vector3 half)
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        var obj = new SceneObject("Shape");
        obj.Transform.SetParent(parent.Transform);
        obj.Transform.LocalPosition = new Vector3(0f, 2f, 3f);
        obj.Transform.LocalRotation = Euler.ToQuaternion(euler.X, euler.Y, euler.Z);
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.Primitive = primitive;

        var b = r.WorldBounds;
        // The parent's (10, 0, 0) plus the local (0, 2, 3); rotation and scale must leave the
        // centre alone.
        Assert.Equal(new Vector3(10f, 2f, 3f), b.Centre);
        Assert.True(Vector3.Distance(half, b.Half) < 1e-3f, $"half size {b.Half}, expected {half}");
    }

    [Fact]
    public void Encapsulate_GivesTheSmallestBoxHoldingBoth_AndCornersSpanIt()
    {
        var a = new Bounds(new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 1f));
        var b = new Bounds(new Vector3(4f, -2f, 0.5f), new Vector3(0.5f, 0.5f, 0.5f));
        // On each axis the lower minimum and the higher maximum win. In X the boxes span -1 to 1
        // and 3.5 to 4.5, which gives -1 to 4.5.
        var both = a.Encapsulate(b);
        Assert.Equal(new Vector3(-1f, -2.5f, -1f), both.Min);
        Assert.Equal(new Vector3(4.5f, 1f, 1f), both.Max);
        var corners = Enumerable.Range(0, 8).Select(both.Corner).ToArray();
        Assert.Equal(8, corners.Distinct().Count());
        Assert.Equal(both.Min, corners.Aggregate(Vector3.Min));
        Assert.Equal(both.Max, corners.Aggregate(Vector3.Max));
    }
}
