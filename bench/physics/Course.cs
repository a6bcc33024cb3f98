using System.Numerics;

namespace Foamride.Bench.Physics;

/// <summary>
/// A course-sized world as numbers, built the same way for the engine's physics and for bare Jitter2:
/// 100 ground tiles, 200 side walls and 200 turned obstacles on layer 7 over 1000 units (500 static boxes),
/// and 40 loose boxes, balls and capsules resting on the ground.
/// </summary>
internal static class Course
{
    public const int ObstacleLayer = 7;

    public readonly record struct StaticBox(Vector3 Position, Quaternion Rotation, Vector3 Size, int Layer);

    public enum LooseShape { Box, Sphere, Capsule }

    public readonly record struct Loose(Vector3 Position, LooseShape Shape);

    public static IEnumerable<StaticBox> Statics()
    {
        for (var i = 0; i < 100; i++)
        {
            var z = i * 10f + 5f;
            yield return new StaticBox(new Vector3(0f, -0.5f, z), Quaternion.Identity, new Vector3(12f, 1f, 10f), 0);
            yield return new StaticBox(new Vector3(-6.5f, 1f, z), Quaternion.Identity, new Vector3(1f, 2f, 10f), 0);
            yield return new StaticBox(new Vector3(6.5f, 1f, z), Quaternion.Identity, new Vector3(1f, 2f, 10f), 0);
        }
        for (var i = 0; i < 200; i++)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (i * 37 % 90) * MathF.PI / 180f);
            yield return new StaticBox(new Vector3(i * 7 % 9 - 4f, 0.75f, 7.5f + i * 5f), turn, new Vector3(1f, 1.5f, 0.4f), ObstacleLayer);
        }
    }

    public static IEnumerable<Loose> Bodies()
    {
        for (var i = 0; i < 40; i++)
            yield return new Loose(new Vector3(i % 5 * 2f - 4f, 0.55f, 20f + i / 5 * 3.1f), (LooseShape)(i % 3));
    }

    /// <summary>The pivot the level turns about (the rider's place) and the angle of one step of a turn.</summary>
    public static readonly Vector3 Pivot = new(0f, 0f, 100f);
    public const float TurnDegreesPerStep = 0.5f;
}
