using System.Numerics;
using System.Text.Json;

namespace Foamride.EndToEnd.Tests;

/// <summary>
/// A pointer script that steers the chair over every fire-extinguisher pick-up of a straight level, planned
/// from the level file the build ships. Steering is relative: the pointer's ray meets the road around the
/// camera, which eases sideways onto the chair, so a pointer held off centre drifts the chair that way and a
/// pointer back at the centre leaves it where it is. The plan holds the pointer off centre for as many
/// frames as the sideways distance to the next pick-up needs, soon after the chair has passed the last one.
/// <para>
/// The two rates below were measured on the shipped riding tuning (top speed 12, side speed 6); they are
/// estimates with margins, not the motion model: a rate off by a fifth still puts the chair within reach of
/// each pick-up (its trigger and the chair's collider reach about 1.2 units across).
/// </para>
/// </summary>
internal static class PickUpRoute
{
    /// <summary>Course units the chair rides per frame at full speed, boosts included (about 12 units a second).</summary>
    private const float UnitsPerFrame = 0.2f;

    /// <summary>Frames from the first press until the chair is at full speed and its distance grows at <see cref="UnitsPerFrame"/>.</summary>
    private const float RampFrames = 49f;

    /// <summary>Sideways units per frame while the pointer is <see cref="SteerOffset"/> pixels off centre, after <see cref="SteerLagFrames"/>.</summary>
    private const float SideUnitsPerFrame = 0.051f;

    private const int SteerLagFrames = 4;
    private const int SteerOffset = 170;

    public const string PickUpTemplate = "templates/pickup-extinguisher.json";

    /// <summary>The pick-ups of a level file, in course order, as (x, z) from the chair's start at the origin.</summary>
    public static List<Vector2> PickUpsOf(string levelFile)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(levelFile), new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        var found = new List<Vector2>();
        foreach (var obj in document.RootElement.GetProperty("objects").EnumerateArray()) Collect(obj, Vector3.Zero, found);
        return found.OrderBy(p => p.Y).ToList();
    }

    /// <summary>The frame at which the chair, held from frame 1, is about <paramref name="z"/> units down the course.</summary>
    public static long FrameAt(float z) => (long)MathF.Round(RampFrames + z / UnitsPerFrame);

    /// <summary>Holds from frame 1 and steers over each pick-up in turn.</summary>
    public static PointerScript Plan(IReadOnlyList<Vector2> pickUps)
    {
        var script = new PointerScript().Hold(1);
        float x = 0f, passed = 0f;
        foreach (var pickUp in pickUps)
        {
            var start = passed == 0f ? 120 : FrameAt(passed + 6f);
            var frames = SteerLagFrames + (int)MathF.Round(MathF.Abs(pickUp.X - x) / SideUnitsPerFrame);
            if (start + frames > FrameAt(pickUp.Y - 10f))
                throw new InvalidOperationException($"The pick-up at {pickUp} is too close to the one before for this plan.");
            if (MathF.Abs(pickUp.X - x) > 0.3f)
            {
                script.Point(start, PointerScript.CentreX + MathF.Sign(pickUp.X - x) * SteerOffset);
                script.Point(start + frames, PointerScript.CentreX);
            }
            x = pickUp.X;
            passed = pickUp.Y;
        }
        return script;
    }

    private static void Collect(JsonElement obj, Vector3 parent, List<Vector2> found)
    {
        var position = parent;
        if (obj.TryGetProperty("transform", out var transform))
        {
            if (transform.TryGetProperty("rotation", out var rotation) && rotation.EnumerateArray().Any(a => a.GetSingle() != 0f))
                throw new InvalidOperationException("The pick-up route is planned for a straight course with no turned pieces.");
            if (transform.TryGetProperty("position", out var p))
                position += new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
        }
        if (obj.TryGetProperty("place", out var place) && place.GetString() == PickUpTemplate) found.Add(new Vector2(position.X, position.Z));
        if (obj.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray()) Collect(child, position, found);
    }
}
