namespace Foamride.Game.Tests.Flow.Results;

public sealed class RaceTimeTextTests
{
    public static TheoryData<float, string, string> Times => new()
    {
        // seconds, as the screens show it, as the logs show it
        { 0f, "0:00.00", "0.00" },
        { 9.99f, "0:09.99", "9.99" },
        { 59.999f, "1:00.00", "60.00" },   // rounds up into the next minute, never 0:60.00
        { 61.234f, "1:01.23", "61.23" },
        { 600f, "10:00.00", "600.00" },
        { 725.505f, "12:05.51", "725.51" },
        { 2366 * 0.02f, "0:47.32", "47.32" }, // a time counted in 0.02 s physics steps, a float just off 47.32
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void ATime_ReadsAsMinutesSecondsAndHundredths(float seconds, string shown, string logged)
    {
        Assert.Equal(shown, RaceTimeText.Format(seconds));
        Assert.Equal(logged, RaceTimeText.Seconds(seconds));
    }

    [Theory]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void NoTimeAtAll_ReadsAsDashes(float seconds)
    {
        Assert.Equal("-:--.--", RaceTimeText.Format(seconds));
        Assert.Null(RaceTimeText.Hundredths(seconds));
    }
}
