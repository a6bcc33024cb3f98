/*
 * Checks that a child transform's world scale and inverse point conversion follow changes made
 * higher up. The theory builds a three-level chain, reads both values once, applies one change,
 * then compares new reads with values worked out from the current local scales and the current
 * LocalToWorld. The first reads must come before the switch, or a stale kept value could not show
 * up.
 */
using System.Numerics;

namespace Foamride.Engine.Tests.Scene;

/// <summary>World scale and the inverse transform are kept between moves; a change anywhere above must reach them.</summary>
public class TransformReadBackTests
{
    public enum Change { ParentScaled, GrandparentScaled, GrandparentTurned, GrandparentMoved, MovedUnderAnotherParent, OwnScale }

    [Theory]
    [InlineData(Change.ParentScaled)]
    [InlineData(Change.GrandparentScaled)]
    [InlineData(Change.GrandparentTurned)]
    [InlineData(Change.GrandparentMoved)]
    [InlineData(Change.MovedUnderAnotherParent)]
    [InlineData(Change.OwnScale)]
    public void ReadsAfterAChange_SeeTheChange(Change change)
    {
        var grandparent = new SceneObject("grandparent").Transform;
        var parent = new SceneObject("parent").Transform;
        var child = new SceneObject("child").Transform;
        var other = new SceneObject("other").Transform;
        parent.SetParent(grandparent, keepWorldPose: false);
        child.SetParent(parent, keepWorldPose: false);
        grandparent.LocalScale = new Vector3(2f, 2f, 2f);
        parent.LocalPosition = new Vector3(1f, 0f, 0f);
        other.LocalScale = new Vector3(5f, 5f, 5f);
        var point = new Vector3(3f, 4f, 5f);
        // Read once so that whatever is kept is filled before the change.
        _ = child.LossyScale;
        _ = child.InverseTransformPoint(point);

        switch (change)
        {
            case Change.ParentScaled: parent.LocalScale = new Vector3(3f, 1f, 1f); break;
            case Change.GrandparentScaled: grandparent.LocalScale = new Vector3(4f, 4f, 4f); break;
            case Change.GrandparentTurned: grandparent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f); break;
            // A worked case: before the move, (3, 4, 5) reads as (0.5, 2, 2.5) in the child's
            // frame, by halving and then taking off the parent's offset. Afterwards y becomes (4 -
            // 7) / 2 = -1.5. World scale does not change here, so only the inverse check can catch
            // a missed update.
            case Change.GrandparentMoved: grandparent.Position = new Vector3(0f, 7f, 0f); break;
            case Change.MovedUnderAnotherParent: child.SetParent(other, keepWorldPose: false); break;
            case Change.OwnScale: child.LocalScale = new Vector3(1f, 0.5f, 1f); break;
        }

        // Multiplies local scales up the current chain, so moving under the other parent drops the
        // grandparent and gives 5 on each axis, while ParentScaled gives (6, 2, 2). A plain
        // product like this fits only while no rotation sits below an unevenly scaled ancestor.
        var expectedScale = child.LocalScale * (child.Parent!.Parent is { } above ? child.Parent.LocalScale * above.LocalScale : child.Parent.LocalScale);
        Assert.Equal(expectedScale, child.LossyScale);
        Assert.True(Matrix4x4.Invert(child.LocalToWorld, out var inverse));
        var expectedLocal = Vector3.Transform(point, inverse);
        Assert.True(Vector3.Distance(expectedLocal, child.InverseTransformPoint(point)) < 1e-5f, $"{expectedLocal} != {child.InverseTransformPoint(point)}");
        // And back: the point read in the child's frame lands where it was.
        Assert.True(Vector3.Distance(point, child.TransformPoint(child.InverseTransformPoint(point))) < 1e-4f);
    }
}
