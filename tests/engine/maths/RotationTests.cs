/*
 * Covers the rotation maths and the transform code built on it: Euler angles in degrees to
 * quaternions and back, look rotations, clamped interpolation, and world against local poses under
 * a parent. Forward is +Z, up +Y and right +X throughout. Because different angle triples, and a
 * quaternion and its negation, can describe one rotation, tests near gimbal lock compare rebuilt
 * rotations instead of angles.
 */
using System.Numerics;
using Foamride.Engine;

namespace Foamride.Engine.Tests.Maths;

public class RotationTests
{
    /// <summary>
    /// Also used on angle triples, where the tolerance is in degrees and nothing wraps: 0 against
    /// 360 counts as a full 360 apart.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Pitch stays within 90 degrees of level, where a rotation has one reading. An x of 100 would
    /// be the same rotation as x = 80 with y and z each turned by 180, so it could not be expected
    /// to read back unchanged.
    /// </summary>
    public static TheoryData<float, float, float> Angles => new()
    {
        { 0, 0, 0 }, { 10, 20, 30 }, { 350, 90, 5 }, { 45, 180, 270 }, { 80, 300, 120 }, { 280, 45, 359 },
    };

    [Theory, MemberData(nameof(Angles))]
    public void ReadingBack_InvertsBuilding_WithEachAngleInZeroTo360(float x, float y, float z)
    {
        var back = Euler.FromQuaternion(Euler.ToQuaternion(x, y, z));
        Near(new Vector3(x, y, z), back);
        // The upper bound shuts out 360 itself, which a tiny negative angle could round to when
        // wrapped.
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 359.9999f));
    }

    [Fact]
    public void NegativeAngles_ReadBackWrapped()
    {
        Near(new Vector3(350, 270, 315), Euler.FromQuaternion(Euler.ToQuaternion(-10, -90, -45)));
    }

    [Theory]
    [InlineData(89.75f, 30, 40)]
    [InlineData(89.8f, 200, 10)]
    [InlineData(89.9f, 30, 40)]
    [InlineData(270.2f, 0, 0)]
    [InlineData(89.7f, 30, 40)]
    public void NearGimbalLock_ReadingBackStillRebuildsTheRotation(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(x, y, z);
        var back = Euler.ToQuaternion(Euler.FromQuaternion(q));
        // The angle between two rotations is twice the arccosine of their dot product. Abs treats
        // q and -q as equal, and Min keeps a dot product rounded just above 1 from turning into
        // NaN.
        var degreesApart = 2 * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(q, back)))) * Mathx.Rad2Deg;
        Assert.True(degreesApart < 0.05f, $"rebuilt {degreesApart} degrees away");
    }

    [Fact]
    public void GimbalLock_StillRebuildsTheSameRotation()
    {
        // At a pitch of exactly 90 yaw and roll turn about the same axis, so 30 and 40 cannot be
        // recovered separately. The limit on the dot product allows a difference of about 1.6
        // degrees.
        var q = Euler.ToQuaternion(90, 30, 40);
        var back = Euler.ToQuaternion(Euler.FromQuaternion(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void PositiveYaw_SwingsForwardTowardRight_AndOrderIsZThenXThenY()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(0, 90, 0)));
        // Z first, then X, then Y: the same as composing the three turns explicitly.
        var composed = Mathx.AngleAxis(30, Vector3.UnitY) * Mathx.AngleAxis(20, Vector3.UnitX) * Mathx.AngleAxis(10, Vector3.UnitZ);
        Assert.True(MathF.Abs(Quaternion.Dot(composed, Euler.ToQuaternion(20, 30, 10))) > 0.99999f);
    }

    /// <summary>
    /// Looking straight down takes +Z as its up vector, since +Y would be parallel to the
    /// direction. In the slanted case up is not perpendicular to forward, so the test can ask just
    /// that the rotated Y leans to its side, not that it equals up.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, 1, 0)]
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(0, -1, 0, 0, 0, 1)]
    [InlineData(0.3, 0.5, -0.8, 0, 1, 0)]
    public void LookRotation_PointsForwardAlongTheDirection_WithUpOnTheUpSide(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = Vector3.Normalize(new Vector3(fx, fy, fz));
        var up = new Vector3(ux, uy, uz);
        var q = Mathx.LookRotation(forward, up);
        Near(forward, Vector3.Transform(Vector3.UnitZ, q));
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, q), up) >= -1e-4f);
        Assert.True(MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitX, q), forward)) < 1e-4f);
    }

    /// <summary>
    /// The result is not wrapped back into 0 to 360: from 350 to 10 the short way is +20, so
    /// halfway is 360, while from 10 to 350 it is -20 and halfway is 0.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 0.5f, 360)]
    [InlineData(10, 350, 0.5f, 0)]
    [InlineData(0, 90, 2f, 90)]
    [InlineData(0, 90, -1f, 0)]
    [InlineData(170, -170, 0.5f, 180)]
    public void LerpAngle_GoesTheShortWay_WithTClamped(float a, float b, float t, float expected)
    {
        Assert.Equal(expected, Mathx.LerpAngle(a, b, t), 3);
    }

    [Fact]
    public void Lerp_ClampsT()
    {
        Assert.Equal(10f, Mathx.Lerp(0, 10, 3));
        Assert.Equal(0f, Mathx.Lerp(0, 10, -3));
        Assert.Equal(2.5f, Mathx.Lerp(0, 10, 0.25f));
    }

    [Fact]
    public void Transform_RotateInWorldAndSelf_DifferUnderATiltedParentPose()
    {
        var world = new SceneObject().Transform;
        var self = new SceneObject().Transform;
        world.Rotation = self.Rotation = Euler.ToQuaternion(0, 0, 90);
        world.Rotate(Vector3.UnitY, 90, Space.World);
        self.Rotate(Vector3.UnitY, 90, Space.Self);
        // About the world's Y, forward swings to +X; about the rolled object's own Y (pointing to -X) it swings elsewhere.
        Near(Vector3.UnitX, world.Forward);
        // The right-hand factor of a quaternion product applies first, so a turn about the
        // object's own axis is multiplied on the right of its existing rotation.
        Near(Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(0, 0, 90) * Mathx.AngleAxis(90, Vector3.UnitY)), self.Forward);
        Assert.True(Vector3.Distance(world.Forward, self.Forward) > 0.5f);
    }

    [Fact]
    public void SetParent_KeepsTheWorldPose_OrTheLocalValues()
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Euler.ToQuaternion(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var kept = new SceneObject("kept").Transform;
        kept.Position = new Vector3(1, 2, 3);
        // Keeping the pose means the local values must absorb the parent's: its scale of 2 has to
        // be cancelled by a local scale of one half for LossyScale to stay at 1.
        kept.SetParent(parent, keepWorldPose: true);
        Near(new Vector3(1, 2, 3), kept.Position);
        Near(Vector3.One, kept.LossyScale);

        var local = new SceneObject("local").Transform;
        local.Position = new Vector3(1, 0, 0);
        local.SetParent(parent, keepWorldPose: false);
        Near(new Vector3(1, 0, 0), local.LocalPosition);
        Near(new Vector3(10, 0, -2), local.Position); // +X under a 90° yaw points to -Z, doubled by the scale
    }

    /// <summary>
    /// Turning a world position into a local one divides by the parent's scale, which is zero here.
    /// Both routes have to avoid infinity and NaN, and still remember the world position for when
    /// the scale returns.
    /// </summary>
    [Theory]
    [InlineData("position written")]
    [InlineData("parented keeping the world pose")]
    public void UnderAParentScaledToZero_WorldWritesStayFinite_AndHoldOnceItGrowsBack(string how)
    {
        var parent = new SceneObject("popping").Transform;
        parent.Position = new Vector3(1, 0, 0);
        parent.Rotation = Euler.ToQuaternion(0, 90, 0);
        parent.LocalScale = Vector3.Zero; // a pop-in tween starts here
        var child = new SceneObject("child").Transform;

        if (how == "position written")
        {
            child.SetParent(parent, keepWorldPose: false);
            child.Position = new Vector3(5, 5, 5);
        }
        else
        {
            child.Position = new Vector3(5, 5, 5);
            child.SetParent(parent, keepWorldPose: true);
        }
        // One infinite or NaN component makes the whole sum non-finite, so a single check covers
        // all three.
        Assert.True(float.IsFinite(child.LocalPosition.X + child.LocalPosition.Y + child.LocalPosition.Z), $"local {child.LocalPosition}");

        parent.LocalScale = Vector3.One;
        Near(new Vector3(5, 5, 5), child.Position);
    }
}
