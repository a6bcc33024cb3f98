/*
 * Measures how friction materials act on a box lying on a slope, and how two materials combine
 * into one coefficient. The slope tests share SlideOnSlope, which settles the box, may swap its
 * material and then measures one second of motion. The slope keeps the default material, so the
 * friction comes from a pair. The last test calls PhysicsMaterial.Combine directly, without a
 * world.
 */
using System.Numerics;
using Foamride.Engine.Physics;

namespace Foamride.Engine.Tests.Physics;

public class FrictionTests
{
    private static readonly PhysicsMaterial Frictionless = new() { DynamicFriction = 0f, StaticFriction = 0f };

    /// <summary>A box resting on a 20-degree slope of the default material; returns how far the box moves in a second.</summary>
    private static float SlideOnSlope(PhysicsMaterial? start, PhysicsMaterial? afterSettling)
    {
        var f = new PhysicsFixture();
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20f * MathF.PI / 180f);
        f.StaticBox("slope", Vector3.Zero, new Vector3(20f, 1f, 20f), rotation: tilt);
        // The slope's normal: half the slope's thickness and half the box, 0.5 + 0.5, put the
        // centre 1 along it, so the faces just touch.
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        var box = f.DynamicBox("box", up * 1f, Vector3.One, mass: 5f);
        box.SceneObject.Transform.Rotation = tilt;
        box.GetComponent<BoxCollider>()!.Material = start;
        // A box that starts frictionless already slides here: it enters the measured second at
        // about 1.68 units per second and covers some 3.4 units, well past the 1.2 asked for.
        f.RunSeconds(0.5f);
        if (afterSettling is not null) box.GetComponent<BoxCollider>()!.Material = afterSettling;

        var before = box.Transform.Position;
        f.RunSeconds(1f);
        return Vector3.Distance(before, box.Transform.Position);
    }

    [Fact]
    public void DefaultMaterial_StaysOnTheSlope()
    {
        Assert.True(SlideOnSlope(null, null) < 0.02f);
    }

    [Fact]
    public void FrictionlessMaterial_Slides()
    {
        // Free sliding: s = g sin(20 deg) t^2 / 2 = 1.68 in the first second.
        Assert.True(SlideOnSlope(Frictionless, null) > 1.2f);
    }

    [Fact]
    public void MaterialChangedWhileResting_MakesTheLiveContactFrictionless()
    {
        Assert.True(SlideOnSlope(null, Frictionless) > 1.2f);
    }

    /// <summary>
    /// Where the rules differ, the expected number tells which won: 0.4 and 0.8 give 0.6 by Average
    /// but 0.57 by GeometricMean, so Average wins that row.
    /// </summary>
    [Theory]
    [InlineData(0.6f, FrictionCombine.GeometricMean, 0f, FrictionCombine.GeometricMean, 0f)]
    [InlineData(0.4f, FrictionCombine.GeometricMean, 0.9f, FrictionCombine.GeometricMean, 0.6f)]
    [InlineData(0.4f, FrictionCombine.Average, 0.8f, FrictionCombine.GeometricMean, 0.6f)]
    [InlineData(0.4f, FrictionCombine.Minimum, 0.8f, FrictionCombine.Maximum, 0.8f)]
    [InlineData(0.5f, FrictionCombine.Multiply, 0.5f, FrictionCombine.Average, 0.25f)]
    public void Combine_UsesTheLaterRuleOfThePair(float a, FrictionCombine ruleA, float b, FrictionCombine ruleB, float expected)
    {
        var ma = new PhysicsMaterial { DynamicFriction = a, FrictionCombine = ruleA };
        var mb = new PhysicsMaterial { DynamicFriction = b, FrictionCombine = ruleB };

        Assert.Equal(expected, PhysicsMaterial.Combine(ma, mb), 5);
        // Swapping the arguments must not change the result, since a contact has no first
        // material.
        Assert.Equal(expected, PhysicsMaterial.Combine(mb, ma), 5);
    }
}
