using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;

namespace Foamride.Engine.Data;

// The rules classes declare on their data (SceneRules.cs): required fields when a component, asset or nested
// object is bound, resource folders when such a field is set, and the whole-scene rules once a scene file is read.
internal sealed partial class DataFileReader
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> RequiredCache = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> UniqueCache = new();
    private static readonly ConcurrentDictionary<FieldInfo, bool> ResourceFolderCache = new();
    private static readonly ConcurrentDictionary<FieldInfo, bool> RequiredFieldCache = new();

    // Where each component of this file was authored: its entry, or the placement that copied it.
    private readonly Dictionary<Component, (string JsonPath, JsonElement? Fields)> componentSources = new(ReferenceEqualityComparer.Instance);

    /// <summary>Refuses a missing required field of <paramref name="type"/>; <paramref name="fields"/> is null when the file gives none.</summary>
    private void RequireFields(Type type, JsonElement? fields, string jsonPath)
    {
        // Sorting by name makes the report repeatable: if both Body and Wheel are missing, Body is
        // named each time.
        foreach (var field in RequiredCache.GetOrAdd(type, static t =>
                     BindableFields.Of(t).Values.Where(f => f.IsDefined(typeof(RequiredAttribute))).OrderBy(f => f.Name, StringComparer.Ordinal).ToArray()))
        {
            // Only presence counts here; the value, even a JSON null, is not looked at.
            if (fields is { } given && given.TryGetProperty(field.Name, out _)) continue;
            throw new SceneDataException(File, jsonPath, $"the required field {field.Name} of {JsonText.TypeName(type)}",
                fields is null ? "no fields" : "none");
        }
    }

    /// <summary>
    /// A required list is walked entry by entry by the code that needs it, so an empty place in it (a null
    /// entry) is as much a missing value as the field left out.
    /// </summary>
    private void CheckRequiredEntries(FieldInfo field, object? value, JsonElement element, string jsonPath)
    {
        if (value is not IList items || element.ValueKind != JsonValueKind.Array || !IsRequired(field)) return;
        for (var i = 0; i < items.Count; i++)
            if (items[i] is null)
                throw new SceneDataException(File, JsonText.Index(jsonPath, i), $"an entry in every place of the required list {field.Name}",
                    JsonText.Describe(element[i]));
    }

    private static bool IsRequired(FieldInfo field) => RequiredFieldCache.GetOrAdd(field, static f => f.IsDefined(typeof(RequiredAttribute)));

    private static bool NamesResourceFolder(FieldInfo field) =>
        ResourceFolderCache.GetOrAdd(field, static f => f.IsDefined(typeof(ResourceFolderAttribute)));

    /// <summary>A resource folder name: well-formed, inside the assets, and an existing folder.</summary>
    private void CheckResourceFolder(object? value, JsonElement element, string jsonPath)
    {
        // A value that is not a string, null included, has no folder to check and passes.
        if (value is not string folder) return;
        var expected = $"the name of a folder in {AssetsRoot.FolderName}/{AssetLibrary.ResourcesFolder}/ ('/'-separated, no '..')";
        if (!AssetsRoot.TryResolve(library.Root, $"{AssetLibrary.ResourcesFolder}/{folder}", out var full)) throw Fail(jsonPath, expected, element);
        // LoadAll returns an empty list for a missing folder, so without this check a misspelt
        // name would load as no assets and raise no error.
        if (!Directory.Exists(full)) throw new SceneDataException(File, jsonPath, expected, $"{JsonText.Describe(element)} (no such folder)");
    }

    /// <summary>The whole-scene rules over the active objects of the roots this file made, in file order.</summary>
    public void CheckSceneRules(IReadOnlyList<SceneObject> roots)
    {
        // The key identifies the declared field, not the component's class, so two different
        // subclasses that inherit a unique field may not share a value either. A metadata token is
        // unique only within its module, hence the pair. Values are compared with Equals, and two
        // nulls count as equal.
        var keys = new Dictionary<(Module, int, object?), Component>();
        var byClass = new Dictionary<Type, Component>();
        foreach (var component in ActiveComponents(roots))
        {
            var type = component.GetType();
            foreach (var field in UniqueCache.GetOrAdd(type, static t =>
                         BindableFields.Of(t).Values.Where(f => f.IsDefined(typeof(UniqueInSceneAttribute))).ToArray()))
            {
                var value = field.GetValue(component);
                // The first component to use a value keeps the entry, so the error points at the
                // later one and mentions the earlier.
                if (keys.TryAdd((field.Module, field.MetadataToken, value), component)) continue;
                var other = keys[(field.Module, field.MetadataToken, value)];
                throw new SceneDataException(File, WhereSet(component, field.Name),
                    $"a {field.Name} that no other {JsonText.TypeName(field.DeclaringType!)} in the scene has",
                    $"{DescribeValue(value)}, as at {componentSources.GetValueOrDefault(other).JsonPath ?? "?"} too");
            }
            // Entries are keyed by exact class: two different subclasses of a marked base may
            // coexist, but a second instance of one of them fails. Instances of the marked class
            // itself are exempt.
            if (MarkedBase(type) is { } marked && type != marked && !byClass.TryAdd(type, component))
                throw new SceneDataException(File, componentSources.GetValueOrDefault(component).JsonPath ?? "$",
                    $"one {type.Name} in the scene (each kind of {marked.Name} once)",
                    $"another at {componentSources.GetValueOrDefault(byClass[type]).JsonPath ?? "?"}");
        }
    }

    /// <summary>
    /// Points at the field's own entry when the file sets it there. Otherwise, as for a default
    /// value or a component copied by a placement (stored with null Fields), it falls back to where
    /// the component came from, and to "$" when that is unknown.
    /// </summary>
    private string WhereSet(Component component, string fieldName)
    {
        if (!componentSources.TryGetValue(component, out var source)) return "$";
        return source.Fields is { ValueKind: JsonValueKind.Object } fields && fields.TryGetProperty(fieldName, out _)
            ? JsonText.Property(JsonText.Property(source.JsonPath, "fields"), fieldName)
            : source.JsonPath;
    }

    /// <summary>
    /// Invariant culture keeps messages the same on every machine: 1.5 is never printed as 1,5.
    /// </summary>
    private static string DescribeValue(object? value) => value switch
    {
        null => "null",
        string text => JsonText.Quote(text),
        Enum member => JsonText.Quote(member.ToString()),
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "?",
    };

    /// <summary>
    /// Walks up from the class itself and returns the nearest marked one. The attribute is read
    /// without inheritance because a subclass could otherwise be taken for the marked class, and
    /// the caller would then exempt it.
    /// </summary>
    private static Type? MarkedBase(Type type)
    {
        for (var current = type; current is not null && current != typeof(Component); current = current.BaseType)
            if (current.IsDefined(typeof(OneOfEachSubclassInSceneAttribute), inherit: false)) return current;
        return null;
    }

    /// <summary>
    /// Depth first, each object's components before its children's. An inactive object hides its
    /// whole subtree, so components below it may repeat values without breaking a rule.
    /// </summary>
    private static IEnumerable<Component> ActiveComponents(IEnumerable<SceneObject> objects)
    {
        foreach (var obj in objects)
        {
            if (!obj.ActiveSelf) continue;
            foreach (var component in obj.Components) yield return component;
            foreach (var found in ActiveComponents(obj.Transform.Children.Select(c => c.SceneObject))) yield return found;
        }
    }
}
