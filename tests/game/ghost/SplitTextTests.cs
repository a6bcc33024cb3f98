/*
 * Holds SplitText to .NET's own formatting: its text for a difference must equal ToString with the
 * signed two-decimal format, over a sweep of floats.
 */
using System.Globalization;

namespace Foamride.Game.Tests.Ghost;

public class SplitTextTests
{
    /// <summary>
    /// The third section writes zero with a plus, so -0.004, which rounds to zero, reads +0.00.
    /// </summary>
    private const string Format = "+0.00;-0.00;+0.00";

    /// <summary>Every hundredth out to 11 s either way, halfway between two, and the floats either side of each.</summary>
    public static IEnumerable<float> Differences()
    {
        // Counting in whole hundredths keeps rounding error from adding up.
        for (var hundredths = -1100; hundredths <= 1100; hundredths++)
        {
            var at = hundredths / 100f;
            foreach (var x in (float[])[at, at + 0.005f, at - 0.005f, MathF.BitIncrement(at), MathF.BitDecrement(at)]) yield return x;
        }
        foreach (var x in (float[])[-0f, float.Epsilon, -float.Epsilon, 123.456f, -9876.5f, 1e9f, float.NaN, float.PositiveInfinity, float.NegativeInfinity])
            yield return x;
    }

    [Fact]
    public void EveryDifference_ReadsAsTheFormatWritesIt()
    {
        foreach (var difference in Differences())
            Assert.Equal(difference.ToString(Format, CultureInfo.InvariantCulture), SplitText.Of(difference));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.42f)]
    [InlineData(-1.07f)]
    [InlineData(9.99f)]
    [InlineData(-9.99f)]
    public void ADifferenceWithinTenSeconds_FindsATextMadeBefore_RatherThanMakingOne(float difference)
    {
        SplitText.Prepare();

        // Compares references, not characters: an equal text built afresh on the second call would
        // fail.
        Assert.Same(SplitText.Of(difference), SplitText.Of(difference));
    }
}
