using System.Numerics;
using Foamride.Engine;
using Foamride.Engine.Platform;

namespace Tarvel;

/// <summary>Scene, enumeration and random helpers.</summary>
public static class LumbrixExtensions
{
    /// <summary>The field if it refers to a live object; otherwise the first component of its class on an active object of the scene, or none.</summary>
    public static T? FindOrUse<T>(this T? field, Scene scene) where T : Component =>
        field != null ? field : scene.FindFirst<T>();

    /// <summary>The name of the constant <paramref name="value"/>; none when no constant has that value.</summary>
    public static string? GetName<T>(this T value) where T : struct, Enum => Enum.GetName(value);

    public static string?[] GetNames<T>(this T[] values) where T : struct, Enum => Array.ConvertAll(values, static v => v.GetName());

    /// <summary>A float drawn uniformly between x and y of <paramref name="minmax"/>, both ends included.</summary>
    public static float FromMinMax(this Vector2 minmax, GameRandom random) => random.Range(minmax.X, minmax.Y);
}
