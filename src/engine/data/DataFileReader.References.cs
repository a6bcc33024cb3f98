/*
 * Turns a JSON reference into the object, component or asset that a field is to hold. An object
 * reference is handled in two steps: the target object is found, in this file by path or in a
 * template through the library, and Select then narrows it to what the field's type takes. Asset
 * references go straight to the library, which also checks the class. Paths into this file are
 * looked up in the tables filled while its objects are built, so references can only be read after
 * that.
 */
using System.Text.Json;

namespace Foamride.Engine.Data;

// References: {"ref": "Canvas/GameScreen"} to an object of this file (by the path of names from a root),
// {"template": "templates/coin.json"} to a template's root (optionally "path" below it), either with
// "component": "ClassName"; {"asset": "config/game.json"} to an asset file.
internal sealed partial class DataFileReader
{
    /// <summary>
    /// Exactly one of "ref" and "template" must be present: each branch tests that the other key is
    /// absent, so an object with both, or with neither, ends in the last branch and fails. The text
    /// in described only serves the error Select may throw.
    /// </summary>
    private object ReadObjectReference(JsonElement value, Type type, string jsonPath)
    {
        const string Shape = "a reference {\"ref\": \"Root/Child\"} or {\"template\": \"templates/x.json\"}";
        if (value.ValueKind != JsonValueKind.Object) throw Fail(jsonPath, $"{Shape} to a {JsonText.TypeName(type)}", value);
        var keys = Keys(value, jsonPath, "ref", "template", "path", "component");
        SceneObject target;
        string described;
        if (keys.TryGetValue("ref", out var refPath) && !keys.ContainsKey("template"))
        {
            // A "ref" already spells the full path from a root, so a "path" beside it is refused
            // rather than silently ignored.
            if (keys.TryGetValue("path", out var stray))
                throw Fail(JsonText.Property(jsonPath, "path"), "\"path\" only with \"template\" (a \"ref\" is a full path)", stray);
            target = FindInFile(refPath, JsonText.Property(jsonPath, "ref"));
            described = $"'{pathOfObject[target]}'";
        }
        else if (keys.TryGetValue("template", out var templatePath) && !keys.ContainsKey("ref"))
        {
            var at = JsonText.Property(jsonPath, "template");
            var file = String(templatePath, at);
            // This yields the shared template itself, not a copy. TemplateFor is used instead of
            // PlacedTemplateFor because a reference needs only the object's identity: a template
            // is cached before its fields are bound, so two templates may refer to each other. The
            // target's own fields may therefore still be unset here and should not be read.
            target = library.TemplateFor(file, File, at);
            described = $"the root of '{file}'";
            if (keys.TryGetValue("path", out var below))
            {
                var belowPath = String(below, JsonText.Property(jsonPath, "path"));
                target = target.Transform.Find(belowPath)?.SceneObject
                    ?? throw Fail(JsonText.Property(jsonPath, "path"), $"the path of an object below the root of '{file}'", below);
                described = $"'{belowPath}' in '{file}'";
            }
        }
        else
        {
            throw Fail(jsonPath, $"{Shape}, with one of \"ref\" or \"template\"", value);
        }
        return Select(target, described, type, keys.TryGetValue("component", out var component) ? component : null, jsonPath);
    }

    /// <summary>A field of type object (lists of things to hand out) takes an object, a component or an asset.</summary>
    private object ReadAnyReference(JsonElement value, string jsonPath) =>
        value.ValueKind == JsonValueKind.Object && value.TryGetProperty("asset", out _)
            ? ReadAssetReference(value, typeof(Asset), jsonPath)
            : ReadObjectReference(value, typeof(object), jsonPath);

    /// <summary>What a field of <paramref name="type"/> takes from the referenced object: it, its transform, or a component.</summary>
    private object Select(SceneObject target, string described, Type type, JsonElement? componentName, string jsonPath)
    {
        var componentPath = JsonText.Property(jsonPath, "component");
        if (type == typeof(object))
        {
            // A field of type object gets the scene object itself unless a component is named;
            // with a name, the type is widened to Component so that any component class passes the
            // check below.
            if (componentName is null) return target;
            type = typeof(Component);
        }
        if (type == typeof(SceneObject) || type == typeof(Transform))
        {
            // These two types are fully determined by the object, so a "component" key could have
            // no effect and is rejected.
            if (componentName is { } stray) throw Fail(componentPath, $"no \"component\" for a field of type {type.Name}", stray);
            return type == typeof(SceneObject) ? target : target.Transform;
        }
        var wanted = type;
        if (componentName is { } name)
        {
            // The named class may be narrower than the field's type, never unrelated to it: a
            // field of type Component accepts "SoundCue", while a SoundCue field refuses
            // "ParticleSystem". Without a name, the lookup uses the field's own type.
            wanted = ResolveClass(name, typeof(Component), componentPath);
            if (!type.IsAssignableFrom(wanted)) throw Fail(componentPath, $"a class that is a {JsonText.TypeName(type)}", name);
        }
        return target.GetComponent(wanted) ?? throw new SceneDataException(File, jsonPath,
            $"a {JsonText.TypeName(wanted)} component on {described}", DescribeComponents(target));
    }

    /// <summary>
    /// The library returns one shared instance per asset file and throws if its class does not fit
    /// the type. Passing this file and the "asset" path makes such an error point at the reference
    /// rather than at the asset file.
    /// </summary>
    private Asset ReadAssetReference(JsonElement value, Type type, string jsonPath)
    {
        if (value.ValueKind != JsonValueKind.Object) throw Fail(jsonPath, $"an asset reference {{\"asset\": \"path\"}} to a {type.Name}", value);
        var keys = Keys(value, jsonPath, "asset");
        if (!keys.TryGetValue("asset", out var pathElement)) throw Fail(jsonPath, $"an asset reference {{\"asset\": \"path\"}} to a {type.Name}", value);
        var at = JsonText.Property(jsonPath, "asset");
        return library.AssetFor(String(pathElement, at), type, File, at);
    }

    private SceneObject FindInFile(JsonElement pathElement, string jsonPath)
    {
        var path = String(pathElement, jsonPath);
        // Checked first so that a file without objects, such as an asset file, gets a message
        // saying which kinds of reference it can use.
        if (pathOfObject.Count == 0) throw Fail(jsonPath, "a template or asset reference (this file has no objects)", pathElement);
        if (!objectsByPath.TryGetValue(path, out var found))
            throw Fail(jsonPath, "the path of an object in this file (names from a root, joined by '/')", pathElement);
        // Objects may share a path as long as nothing refers to it. With two roots named "Cone",
        // the file is refused only once a "ref" names "Cone", since picking either would be a
        // guess.
        if (found.Count > 1)
            throw new SceneDataException(File, jsonPath, "a path naming one object (rename the objects that share it)", $"{found.Count} objects at {JsonText.Quote(path)}");
        return found[0];
    }

    private static string DescribeComponents(SceneObject obj) => obj.Components.Count == 0
        ? "no components"
        : $"components {string.Join(", ", obj.Components.Select(c => c.GetType().Name))}";
}
