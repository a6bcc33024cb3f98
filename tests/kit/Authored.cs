/*
 * Reflection helpers that write and read instance fields, searching from the object's runtime type
 * up through its bases; a name that matches nothing throws, so a misspelled or renamed field fails
 * the test instead of going unnoticed.
 */
using System.Reflection;

namespace Foamride.TestKit;

/// <summary>Sets authored fields by their code names, private ones included, the way the scene reader binds them.</summary>
public static class Authored
{
    public static T With<T>(this T target, string field, object? value) where T : class
    {
        var info = FindField(target.GetType(), field)
            ?? throw new MissingFieldException(target.GetType().Name, field);
        info.SetValue(target, value);
        return target;
    }

    public static object? Read(this object target, string field) =>
        (FindField(target.GetType(), field) ?? throw new MissingFieldException(target.GetType().Name, field)).GetValue(target);

    private static FieldInfo? FindField(Type? type, string name)
    {
        // GetField on a derived type leaves out private fields of its bases, so each type is asked
        // for its own; the most derived match wins.
        for (; type is not null; type = type.BaseType)
        {
            var info = type.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (info is not null) return info;
        }
        return null;
    }
}
