using System.Collections.Concurrent;
using System.Reflection;

namespace Foamride.Engine.Data;

/// <summary>
/// The fields a data file may set on a class: every instance field, public or private, of the class and its
/// bases up to the engine's <see cref="Component"/> or <see cref="Asset"/> (whose own state is not authored).
/// Properties are not fields and are never bound. Where a base and a subclass both declare a name, the
/// subclass's field is the one bound.
/// </summary>
internal static class BindableFields
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, FieldInfo>> Cache = new();

    public static IReadOnlyDictionary<string, FieldInfo> Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        for (var current = t; current is not null && !IsEngineBase(current); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Compiler-made backing fields ("<Name>k__BackingField") belong to properties.
                if (field.Name.Contains('<', StringComparison.Ordinal)) continue;
                fields.TryAdd(field.Name, field);
            }
        }
        return fields;
    });

    private static bool IsEngineBase(Type type) =>
        type == typeof(Component) || type == typeof(Asset) || type == typeof(object) || type == typeof(ValueType);
}
