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

    public bool Admits(double value) => Exclusive ? value > Minimum : value >= Minimum;

    /// <summary>A float field compares in float precision: 0.01 stored as a float lies just below the double 0.01.</summary>
    public bool Admits(float value) => Exclusive ? value > (float)Minimum : value >= (float)Minimum;

    /// <summary>For the "expected" half of a message: <c>a number &gt; 0</c>, <c>a number &gt;= 0.01</c>.</summary>
    public string Expectation => $"a number {(Exclusive ? ">" : ">=")} {Minimum.ToString(CultureInfo.InvariantCulture)}";
}
