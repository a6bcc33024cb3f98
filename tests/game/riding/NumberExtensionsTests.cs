namespace Foamride.Game.Tests.Riding;

public class NumberExtensionsTests
{
    [Theory]
    [InlineData(0f, 1f, 0.3f, 0.3f)]     // a constant step toward the target
    [InlineData(0.9f, 1f, 0.3f, 1f)]     // never past it
    [InlineData(1f, 0f, 0.3f, 0.7f)]     // downward too
    [InlineData(0.995f, 1f, 0.3f, 0.995f)] // within the dead zone: no step at all
    [InlineData(0.1f, 0f, 0.5f, 0f)]     // the last step lands exactly on the target
    public void Lerp_StepsByAConstantAmountWithoutOvershooting(float start, float final, float step, float expected) =>
        Assert.Equal(expected, NumberExtensions.Lerp(start, final, step), 5);

    [Theory]
    [InlineData(350f, 25f, 350f)] // -10 degrees, inside the band
    [InlineData(300f, 25f, 335f)] // -60 degrees, held at -25
    [InlineData(40f, 25f, 25f)]
    [InlineData(180f, 25f, 180f)] // exactly half a turn passes unchanged
    [InlineData(-5f, 25f, -5f)]   // below the read-back range: unchanged
    public void LimitAngle_HoldsEulerAnglesInTheBandAroundZero(float value, float max, float expected) =>
        Assert.Equal(expected, NumberExtensions.LimitAngle(value, max), 4);

    [Theory]
    [InlineData(0.011f, 1)]
    [InlineData(0.01f, 0)]
    [InlineData(-0.01f, 0)]
    [InlineData(-0.02f, -1)]
    public void Normalize_TreatsTheDeadZoneAsZero(float value, int expected) =>
        Assert.Equal(expected, NumberExtensions.Normalize(value));

    [Fact]
    public void Clamp_IsTheFractionOfTheHalfWidthBounded() =>
        Assert.Equal([-1f, 0.5f, 1f], new[] { -9f, 2f, 9f }.Select(v => NumberExtensions.Clamp(v, 4f, 1f)));
}
