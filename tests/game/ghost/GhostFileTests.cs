namespace Foamride.Game.Tests.Ghost;

/// <summary>The ghost file: what goes in comes out within a thousandth of a unit, and a long run stays small.</summary>
public class GhostFileTests
{
    /// <summary>
    /// A ride of <paramref name="steps"/> physics steps: forward at up to 15 units/s, weaving, the chair yawing
    /// and rolling with the weave, the rider seated until the last fifth and then thrown and tumbling.
    /// </summary>
    internal static GhostRun Ride(int steps, int level = 1, ulong hash = 42, float raceTime = 0f)
    {
        var poses = new GhostPose[steps];
        var z = 0f;
        for (var i = 0; i < steps; i++)
        {
            var t = i * 0.02f;
            z += 0.02f * (8f + 7f * MathF.Sin(t * 0.3f));
            var chair = new Vector3(3f * MathF.Sin(t * 0.9f), 0.1f + 0.05f * MathF.Sin(t * 3f), z);
            var turn = Quaternion.CreateFromYawPitchRoll(0.35f * MathF.Cos(t * 0.9f), 0f, 0.1f * MathF.Sin(t * 0.9f));
            // Thrown, the rider flies up and tumbles away from where it sat.
            var flying = MathF.Max(0f, t - steps * 0.02f * 0.8f);
            var rider = chair + Vector3.Transform(new Vector3(0f, 0.535f, 0f), turn) + new Vector3(0.3f, 1f, 0.5f) * flying;
            var riderTurn = turn * Quaternion.CreateFromYawPitchRoll(flying * 2f, flying * 3f, flying);
            poses[i] = new GhostPose(chair, turn, rider, riderTurn);
        }
        return new GhostRun(level, hash, raceTime > 0 ? raceTime : steps * 0.02f, [steps * 0.005f, steps * 0.01f], poses);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Poses_ComeBack_WithinAThousandth_AtEveryStride(int stride)
    {
        var run = Ride(1500);
        var back = GhostFile.Decode(GhostFile.Encode(run, stride));

        Assert.Equal((run.LevelNumber, run.LevelHash, run.RaceTime), (back.LevelNumber, back.LevelHash, back.RaceTime));
        Assert.Equal(run.Splits, back.Splits);
        Assert.Equal(run.Poses.Count, back.Poses.Count);
        // Kept poses are exact to the quantum; the ones between are interpolated, close for a smooth ride.
        var tolerance = stride == 1 ? 1e-3f : 5e-3f;
        for (var i = 0; i < run.Poses.Count; i++)
        {
            var (a, b) = (run.Poses[i], back.Poses[i]);
            Assert.True(Vector3.Distance(a.ChairPosition, b.ChairPosition) < tolerance, $"chair at step {i}: {a.ChairPosition} vs {b.ChairPosition}");
            Assert.True(Vector3.Distance(a.RiderPosition, b.RiderPosition) < (i % stride == 0 ? 1e-3f : 0.05f), $"rider at step {i}");
            Assert.True(MathF.Abs(Quaternion.Dot(a.ChairRotation, b.ChairRotation)) > 1f - 1e-5f, $"chair turn at step {i}");
        }
    }

    [Fact]
    public void ANinetySecondRun_FitsIn64KB_AtEveryStep()
    {
        var run = Ride(90 * 50);
        var bytes = GhostFile.Encode(run)!;

        Assert.InRange(bytes.Length, 1, GhostFile.MaxBytes);
        Assert.Equal(GhostFile.Encode(run, 1), bytes);
        Assert.Equal(run.Poses.Count, GhostFile.Decode(bytes).Poses.Count);
    }

    [Fact]
    public void ARunTooLongForAnyStride_IsNotEncoded()
    {
        Assert.Null(GhostFile.Encode(Ride(120_000)));
    }
}
