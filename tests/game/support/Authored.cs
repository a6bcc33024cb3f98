/*
 * Reads and writes fields by name through reflection; both directions share one lookup, and a name
 * that matches no field throws MissingFieldException.
 */
using System.Reflection;

namespace Foamride.Game.Tests;

/// <summary>Sets authored fields by their code names, private ones included, the way the scene reader binds them.</summary>
internal static class Authored
{
    public static T With<T>(this T target, string field, object? value) where T : class
    {
        (FindField(target.GetType(), field) ?? throw new MissingFieldException(target.GetType().Name, field)).SetValue(target, value);
        return target;
    }

    public static object? Read(this object target, string field) =>
        (FindField(target.GetType(), field) ?? throw new MissingFieldException(target.GetType().Name, field)).GetValue(target);

    private static FieldInfo? FindField(Type? type, string name)
    {
        // Climbs the base types because GetField on a derived type misses the private fields of
        // its bases; the most derived field of that name wins.
        for (; type is not null; type = type.BaseType)
        {
            var info = type.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (info is not null) return info;
        }
        return null;
    }
}
