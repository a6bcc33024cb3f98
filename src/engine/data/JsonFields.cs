using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Foamride.Engine.Data;

/// <summary>
/// The game's JSON serializer: an object's public fields (not properties), in declaration order, written
/// compactly; reading overwrites the fields named in the text and leaves the others as they are.
/// </summary>
public static class JsonFields
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { KeepPublicFieldsOnly } },
    };

    public static string ToJson(object value) => JsonSerializer.Serialize(value, value.GetType(), Options);

    /// <summary>
    /// Overwrites the public fields of <paramref name="target"/> that the JSON object names. Nested objects
    /// already present are overwritten field by field. Throws <see cref="JsonException"/> for text that is
    /// not a JSON object or holds a value of the wrong type.
    /// </summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        using var document = JsonDocument.Parse(json);
        Overwrite(document.RootElement, target);
    }

    private static void Overwrite(JsonElement element, object target)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new JsonException($"Expected a JSON object for {target.GetType().Name}, found {element.ValueKind}.");
        foreach (var property in element.EnumerateObject())
        {
            var field = target.GetType().GetField(property.Name, BindingFlags.Instance | BindingFlags.Public);
            if (field is null || field.IsInitOnly) continue;
            var current = field.GetValue(target);
            if (current is not null && property.Value.ValueKind == JsonValueKind.Object && IsPlainObject(field.FieldType))
                Overwrite(property.Value, current);
            else
                field.SetValue(target, property.Value.Deserialize(field.FieldType, Options));
        }
    }

    private static bool IsPlainObject(Type type) =>
        type.IsClass && type != typeof(string) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type);

    private static void KeepPublicFieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (var i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is not FieldInfo { IsPublic: true })
                info.Properties.RemoveAt(i);
    }
}
