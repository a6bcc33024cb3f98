using System.Numerics;
using System.Text.Json;

namespace Foamride.Engine.Data;

// Placed templates: {"place": "templates/cone.json", "name": "Cone 3", "transform": {...},
// "overrides": {"Body": {"MeshRenderer": {"MainColor": [1, 0, 0]}}}, "children": [...]} is a copy of the
// template's root with its own name, pose, layer and active flag. The copy is made in pass one, so the
// file's references can point into it; its overrides are bound in pass two with the file's other fields.
internal sealed partial class DataFileReader
{
    /// <summary>The path in "overrides" that names the placed piece itself.</summary>
    private const string PieceItself = ".";

    private SceneObject ReadPlacement(JsonElement element, string jsonPath, string? parentPath)
    {
        var keys = Keys(element, jsonPath, "place", "name", "layer", "active", "transform", "overrides", "components", "children");
        var placeAt = JsonText.Property(jsonPath, "place");
        var file = String(keys["place"], placeAt);
        var copy = TemplateCopier.Copy(library.PlacedTemplateFor(file, File, placeAt));
        if (keys.TryGetValue("name", out var nameElement)) copy.Name = String(nameElement, JsonText.Property(jsonPath, "name"));
        var path = parentPath is null ? copy.Name : $"{parentPath}/{copy.Name}";
        RegisterTree(copy, path);
        CheckObjectCount(jsonPath);
        foreach (var component in copy.GetComponentsInChildren<Component>(includeInactive: true)) componentSources[component] = (jsonPath, null);

        // The piece's pose is its own (defaults as for any object); the template root's pose is not used.
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Transform.LocalScale = Vector3.One;
        // Overrides reach the template's own objects and components, before anything is added to the copy.
        if (keys.TryGetValue("overrides", out var overrides)) ReadOverrides(copy, file, overrides, JsonText.Property(jsonPath, "overrides"));
        ReadObjectParts(copy, keys, jsonPath, path);
        return copy;
    }

    private void RegisterTree(SceneObject obj, string path)
    {
        Register(obj, path);
        objectCount++;
        foreach (var child in obj.Transform.Children) RegisterTree(child.SceneObject, $"{path}/{child.SceneObject.Name}");
    }

    /// <summary><c>{"Path/Below": {"ComponentClass": {fields}}}</c>: fields set on components of the copy.</summary>
    private void ReadOverrides(SceneObject copy, string file, JsonElement overrides, string jsonPath)
    {
        if (overrides.ValueKind != JsonValueKind.Object)
            throw Fail(jsonPath, "overrides {\"Path/Below\": {\"ComponentClass\": {fields}}}", overrides);
        var seenPaths = new HashSet<string>(StringComparer.Ordinal);
        foreach (var byPath in overrides.EnumerateObject())
        {
            var pathAt = JsonText.Property(jsonPath, byPath.Name);
            if (!seenPaths.Add(byPath.Name)) throw new SceneDataException(File, pathAt, "each path once", "a repeated path");
            var target = FindBelow(copy, byPath.Name, file, pathAt);
            if (byPath.Value.ValueKind != JsonValueKind.Object)
                throw Fail(pathAt, "components to override {\"ComponentClass\": {fields}}", byPath.Value);
            var seenClasses = new HashSet<string>(StringComparer.Ordinal);
            foreach (var byClass in byPath.Value.EnumerateObject())
            {
                var classAt = JsonText.Property(pathAt, byClass.Name);
                if (!seenClasses.Add(byClass.Name)) throw new SceneDataException(File, classAt, "each class once", "a repeated class");
                var component = OneComponent(target, byClass.Name, DescribePlace(byPath.Name, file), classAt);
                pendingFields.Add((component, byClass.Value, classAt, true));
            }
        }
    }

    /// <summary>The one object at a '/'-separated path of names below the copy's root ("." for the root).</summary>
    private SceneObject FindBelow(SceneObject root, string path, string file, string jsonPath)
    {
        if (path == PieceItself) return root;
        var current = root;
        foreach (var name in path.Split('/'))
        {
            var matches = current.Transform.Children.Where(c => c.SceneObject.Name == name).ToList();
            if (matches.Count == 0)
                throw new SceneDataException(File, jsonPath,
                    $"the path of an object below the root of '{file}' (names joined by '/', \"{PieceItself}\" for the piece itself)", JsonText.Quote(path));
            if (matches.Count > 1)
                throw new SceneDataException(File, jsonPath, "a path naming one object", $"{matches.Count} objects named {JsonText.Quote(name)} in '{file}'");
            current = matches[0].SceneObject;
        }
        return current;
    }

    private Component OneComponent(SceneObject target, string className, string described, string jsonPath)
    {
        if (!library.Types.TryResolve(className, typeof(Component), out var type, out var expected))
            throw new SceneDataException(File, jsonPath, expected, JsonText.Quote(className));
        var found = target.Components.Where(type.IsInstanceOfType).ToList();
        return found.Count switch
        {
            1 => found[0],
            0 => throw new SceneDataException(File, jsonPath, $"a {JsonText.TypeName(type)} component on {described}", DescribeComponents(target)),
            _ => throw new SceneDataException(File, jsonPath, $"a class naming one component on {described}", $"{found.Count} components of class {type.Name}"),
        };
    }

    private static string DescribePlace(string path, string file) => path == PieceItself ? $"the root of '{file}'" : $"'{path}' in '{file}'";
}
