/*
 * Turns JSON locations, JSON values and .NET types into short text for error messages. A path
 * grows from its root: the result of Property or Index is the parent for the next level down.
 * Describe picks its wording by the value's kind, passing strings to Quote and objects to
 * DescribeObject, while TypeName calls itself for element, nullable and generic argument types.
 */
using System.Text.Json;

namespace Foamride.Engine.Data;

/// <summary>Small text helpers for error messages: JSON paths, short descriptions of values and type names.</summary>
internal static class JsonText
{
    private const int MaxQuoted = 60;

    /// <summary>
    /// Under $, the name speed gives $.speed, while my-key is no identifier and gives $['my-key'].
    /// </summary>
    public static string Property(string parent, string name) =>
        IsIdentifier(name) ? $"{parent}.{name}" : $"{parent}['{name.Replace("'", "\\'", StringComparison.Ordinal)}']";

    public static string Index(string parent, int index) => $"{parent}[{index}]";

    /// <summary>What a value looks like, for the "found" half of a message: <c>"text"</c>, <c>12.5</c>, <c>an array of 2</c>.</summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => Quote(value.GetString() ?? ""),
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"an array of {value.GetArrayLength()}",
        JsonValueKind.Object => DescribeObject(value),
        _ => value.ValueKind.ToString(),
    };

    /// <summary>A string in double quotes, shortened and kept on one line.</summary>
    public static string Quote(string text)
    {
        var oneLine = text.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);
        // Cut after escaping, so a line feed counts as two of the 60 characters; the dots and
        // quotes come on top.
        if (oneLine.Length > MaxQuoted) oneLine = oneLine[..MaxQuoted] + "...";
        return $"\"{oneLine}\"";
    }

    /// <summary>C#-like name of a type: <c>float</c>, <c>List&lt;string&gt;</c>, <c>Vector3[]</c>.</summary>
    public static string TypeName(Type type)
    {
        if (type.IsArray) return TypeName(type.GetElementType()!) + "[]";
        // Tested before the generic case, which would otherwise print int? as Nullable<int>.
        if (Nullable.GetUnderlyingType(type) is { } inner) return TypeName(inner) + "?";
        if (type.IsGenericType)
        {
            // Reflection names List<string> as List`1, so the name is cut at the backtick.
            var name = type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)];
            return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>";
        }
        return Type.GetTypeCode(type) switch
        {
            TypeCode.Boolean => "bool",
            TypeCode.Int32 => "int",
            TypeCode.Int64 => "long",
            TypeCode.Int16 => "short",
            TypeCode.Byte => "byte",
            TypeCode.SByte => "sbyte",
            TypeCode.UInt16 => "ushort",
            TypeCode.UInt32 => "uint",
            TypeCode.UInt64 => "ulong",
            TypeCode.Single => "float",
            TypeCode.Double => "double",
            TypeCode.String => "string",
            _ => type.Name,
        };
    }

    private static string DescribeObject(JsonElement value)
    {
        // Takes the first six names in document order, which keeps a large object's message short.
        var keys = value.EnumerateObject().Select(p => p.Name).Take(6).ToList();
        return keys.Count == 0 ? "an empty object" : $"an object with {string.Join(", ", keys)}";
    }

    /// <summary>
    /// The length test comes first because name[0] would throw on an empty name.
    /// </summary>
    private static bool IsIdentifier(string name) =>
        name.Length > 0 && (char.IsLetter(name[0]) || name[0] == '_') && name.All(c => char.IsLetterOrDigit(c) || c == '_');
}
