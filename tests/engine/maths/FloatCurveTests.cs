/*
 * Pins down how a curve is evaluated from its keys: cubic Hermite pieces between neighbours, the
 * end values held outside, and 0 when there are no keys.
 */
using Foamride.Engine;

namespace Foamride.Engine.Tests.Maths;

public class FloatCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(5f, 1f)]
    public void LinearKeys_InterpolateBetween_AndHoldOutside(float time, float expected)
    {
        Assert.Equal(expected, FloatCurve.Linear(0, 0, 1, 1).Evaluate(time), 5);
    }

    [Fact]
    public void FlatTangents_EaseInAndOut_SymmetricallyAroundTheMiddle()
    {
        // Keys without tangents start and end flat. At time 0.2, a tenth of the span, a straight
        // line would already give 1, while the eased curve gives 0.28.
        var curve = new FloatCurve(new Keyframe(0, 0), new Keyframe(2, 10));
        Assert.Equal(5f, curve.Evaluate(1), 4);
        Assert.True(curve.Evaluate(0.2f) < 1f, "flat start eases in");
        Assert.Equal(10f - curve.Evaluate(0.5f), curve.Evaluate(1.5f), 4);
    }

    [Fact]
    public void Hermite_UsesTheLeftOutAndTheRightInTangent()
    {
        // Slopes scale with the key span: out = 3 over a span of 1 bends the start above the line.
        var curve = new FloatCurve(new Keyframe(0, 0, InTangent: -100, OutTangent: 3), new Keyframe(1, 1, InTangent: 0, OutTangent: 100));
        // The tangents of -100 and 100 face away from the segment, so using either by mistake
        // would throw the result far from the expected 0.578.
        const float t = 0.25f;
        var expected = (t * t * t - 2 * t * t + t) * 3 + (-2 * t * t * t + 3 * t * t);
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void KeysGivenOutOfOrder_AreSorted_AndAnEmptyCurveIsZero()
    {
        Assert.Equal(0.5f, new FloatCurve(new Keyframe(1, 1, 1, 1), new Keyframe(0, 0, 1, 1)).Evaluate(0.5f), 5);
        Assert.Equal(0f, new FloatCurve().Evaluate(3));
    }
}
