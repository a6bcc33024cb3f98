namespace Foamride.Game.Tests.Levels;

/// <summary>
/// Each level's course stands where it was recorded: the course line, the turns, checkpoints and finish, and
/// every hazard, prop, pick-up and speed lane, to a thousandth of a unit. A change of a level file's form
/// (how its stretches are posed) must leave the course itself as it was.
/// </summary>
public class LevelLayoutTests
{
    private const float Tolerance = 1e-3f;

    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void TheCourse_StandsWhereItWasRecorded(int number)
    {
        var layout = LevelLayout.Of(ShippedLevels.Template(number));
        if (Environment.GetEnvironmentVariable(LevelLayout.RecordVariable) == "1") LevelLayout.Record(number, layout);
        var recorded = LevelLayout.Recorded(number);

        Assert.Equal(recorded.Keys.Order(StringComparer.Ordinal), layout.Keys);
        foreach (var (name, points) in recorded)
        {
            var now = layout[name];
            Assert.True(points.Length == now.Length, $"level {number}: {name} has {now.Length} points, recorded {points.Length}");
            for (var i = 0; i < points.Length; i++)
                for (var k = 0; k < points[i].Length; k++)
                    Assert.True(MathF.Abs(points[i][k] - now[i][k]) <= Tolerance,
                        $"level {number}: {name} point {i} axis {k} is {now[i][k]}, recorded {points[i][k]}");
        }
    }
}
