using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Foamride.Engine.Data;

/// <summary>
/// The lower bound a field declares with <see cref="PositiveAttribute"/> or <see cref="AtLeastAttribute"/>,
/// read once per field. It bounds a number field, or each number of an array or list field.
/// </summary>
internal readonly record struct FieldBounds(double Minimum, bool Exclusive)
{
    private static readonly ConcurrentDictionary<FieldInfo, FieldBounds?> Cache = new();

    public static FieldBounds? Of(FieldInfo field) => Cache.GetOrAdd(field, static f =>
    {
        if (f.GetCustomAttribute<PositiveAttribute>() is not null) return new FieldBounds(0, Exclusive: true);
        if (f.GetCustomAttribute<AtLeastAttribute>() is { } atLeast) return new FieldBounds(atLeast.Minimum, Exclusive: false);
        return null;
    });

    /// <summary>
    /// The sizes every authored real number keeps, whatever its field: no length, scale, mass, speed, time or
    /// angle of a level comes near 100 km (the shipped data's largest is a few thousand), and none is a
    /// millionth or less without being 0. Far past these, products and squares in the physics step overflow
    /// a float (a mass of 3e38 has an infinite inertia) or divide into one (a mass of 1e-38).
    /// </summary>
    public const double LargestMagnitude = 100_000, SmallestMagnitude = 1e-6;

    /// <summary>Whether an authored real number lies within the sizes above (0 always does).</summary>
    public static bool InAuthoredRange(double value) =>
        value == 0 || (Math.Abs(value) >= SmallestMagnitude && Math.Abs(value) <= LargestMagnitude);

    /// <summary>As the double overload, in float precision (1e-6 as a float lies just below the double 1e-6).</summary>
    public static bool InAuthoredRange(float value) =>
        value == 0 || (MathF.Abs(value) >= (float)SmallestMagnitude && MathF.Abs(value) <= (float)LargestMagnitude);

    /// <summary>For the "expected" half of a message about a real number out of range.</summary>
    public static string AuthoredRangeText(string typeName) =>
        $"a number of type {typeName} of size {SmallestMagnitude.ToString("0.######", CultureInfo.InvariantCulture)} to {LargestMagnitude.ToString(CultureInfo.InvariantCulture)}, or 0";

    public bool Admits(double value) => Exclusive ? value > Minimum : value >= Minimum;

    /// <summary>A float field compares in float precision: 0.01 stored as a float lies just below the double 0.01.</summary>
    public bool Admits(float value) => Exclusive ? value > (float)Minimum : value >= (float)Minimum;

    /// <summary>For the "expected" half of a message: <c>a number &gt; 0</c>, <c>a number &gt;= 0.01</c>.</summary>
    public string Expectation => $"a number {(Exclusive ? ">" : ">=")} {Minimum.ToString(CultureInfo.InvariantCulture)}";
}
