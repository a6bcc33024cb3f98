using System.Reflection;
using System.Text.Json;
using Foamride.Engine.Platform;

namespace Foamride.Engine.Data;

/// <summary>
/// Reads one data file in two passes. <see cref="BuildObjects"/> reads the whole object tree and makes every
/// object and component (made by its parameterless constructor and added through
/// <see cref="SceneObject.AddComponent(Component)"/>, detached, so no lifecycle runs yet);
/// <see cref="BindFields"/> then sets the authored fields, so references to anything in the file resolve
/// whatever their order. An asset file holds one asset instead of objects (<see cref="CreateAsset"/>).
/// </summary>
internal sealed partial class DataFileReader : IDisposable
{
    /// <summary>
    /// By default JsonDocument.Parse refuses both comments and trailing commas; these settings let
    /// data files contain them.
    /// </summary>
    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Far above any scene, level or template (the largest shipped is tens of kilobytes).</summary>
    public const long MaxFileBytes = 16L << 20;

    private readonly AssetLibrary library;
    private readonly JsonDocument document;
    private readonly Dictionary<string, List<SceneObject>> objectsByPath = new(StringComparer.Ordinal);
    private int objectCount;
    private readonly Dictionary<SceneObject, string> pathOfObject = new(ReferenceEqualityComparer.Instance);
    // Merge: an override of a placed template, which sets nested plain objects field by field instead of replacing them.
    private readonly List<(object Target, JsonElement Fields, string JsonPath, bool Merge)> pendingFields = new();

    private DataFileReader(AssetLibrary library, string file, JsonDocument document)
    {
        this.library = library;
        File = file;
        this.document = document;
    }

    /// <summary>The asset path of the file, as messages name it.</summary>
    public string File { get; }

    public static DataFileReader Open(AssetLibrary library, string file, string fullPath)
    {
        string text;
        // Only a regular file is opened (a named pipe passes File.Exists and would block the read), and only up to a size.
        try { text = RegularFile.ReadAllText(fullPath, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneDataException(file, "$", "a readable file", e.Message, e);
        }
        try
        {
            return new DataFileReader(library, file, JsonDocument.Parse(text, ParseOptions));
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" at line {line + 1}, byte {e.BytePositionInLine + 1}" : "";
            throw new SceneDataException(file, "$", "well-formed JSON", $"a syntax error{where}", e);
        }
    }

    public void Dispose() => document.Dispose();

    /// <summary>Pass one of an object file: <c>{"objects": [...]}</c> into detached root objects.</summary>
    public IReadOnlyList<SceneObject> BuildObjects()
    {
        var top = Keys(document.RootElement, "$", "objects");
        if (!top.TryGetValue("objects", out var objects))
            throw Fail("$", "an object file {\"objects\": [...]}", document.RootElement);
        var roots = new List<SceneObject>();
        var i = 0;
        foreach (var element in Items(objects, "$.objects"))
            roots.Add(ReadObject(element, JsonText.Index("$.objects", i++), parentPath: null));
        PoseFromAnchors();
        return roots;
    }

    /// <summary>Pass two: sets every authored field read in pass one, resolving references on the way.</summary>
    public void BindFields()
    {
        // Nothing called from this loop may add to pendingFields, since changing a list while it
        // is enumerated throws.
        foreach (var (target, fields, jsonPath, merge) in pendingFields) BindObjectFields(target, fields, jsonPath, merge);
        // Emptied so that a second call does not bind the same fields again.
        pendingFields.Clear();
        // Runs after the loop, when each queued target has its fields set.
        RunChecks();
    }

    /// <summary>Pass one of an asset file, <c>{"class": "GameConfig", "fields": {...}}</c>: makes the asset.</summary>
    public Asset CreateAsset(string assetName)
    {
        var top = Keys(document.RootElement, "$", "class", "fields");
        if (!top.TryGetValue("class", out var className))
            throw Fail("$", "an asset file {\"class\": ..., \"fields\": {...}}", document.RootElement);
        // The constructor runs here, before any authored field is set, so it cannot depend on one.
        var asset = (Asset)Construct(className, typeof(Asset), "$.class");
        asset.AssetName = assetName;
        if (top.TryGetValue("fields", out var fields)) pendingFields.Add((asset, fields, "$.fields", false));
        else RequireFields(asset.GetType(), null, "$");
        return asset;
    }

    private SceneObject ReadObject(JsonElement element, string jsonPath, string? parentPath)
    {
        if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty("place", out _))
            return ReadPlacement(element, jsonPath, parentPath);
        var keys = Keys(element, jsonPath, "name", "layer", "active", "transform", "components", "children");
        if (!keys.TryGetValue("name", out var nameElement))
            throw Fail(jsonPath, "an object with a \"name\" (or a placed template with \"place\")", element);
        var name = String(nameElement, JsonText.Property(jsonPath, "name"));
        var obj = new SceneObject(name);
        var path = parentPath is null ? name : $"{parentPath}/{name}";
        Register(obj, path);
        objectCount++;
        CheckObjectCount(jsonPath);
        ReadObjectParts(obj, keys, jsonPath, path);
        return obj;
    }

    /// <summary>What plain and placed objects share: layer, pose, added components, children, then the active flag.</summary>
    private void ReadObjectParts(SceneObject obj, Dictionary<string, JsonElement> keys, string jsonPath, string path)
    {
        if (keys.TryGetValue("layer", out var layer))
        {
            var layerPath = JsonText.Property(jsonPath, "layer");
            // TryGetInt32 throws on a value that is not a number, so the kind is tested first. It
            // returns false for 1.5, which is refused like 32 or -1.
            obj.Layer = layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var n) && n is >= 0 and <= 31
                ? n
                : throw Fail(layerPath, "a layer number 0..31", layer);
        }
        if (keys.TryGetValue("transform", out var transform)) ReadTransform(obj.Transform, transform, JsonText.Property(jsonPath, "transform"));
        if (keys.TryGetValue("components", out var components))
        {
            var listPath = JsonText.Property(jsonPath, "components");
            var i = 0;
            foreach (var entry in Items(components, listPath)) ReadComponent(obj, entry, JsonText.Index(listPath, i++));
        }
        if (keys.TryGetValue("children", out var children))
        {
            var listPath = JsonText.Property(jsonPath, "children");
            var i = 0;
            // The child returns with its own subtree already attached. Its transform was written
            // relative to this parent, so the local values must stay as read.
            foreach (var child in Items(children, listPath))
                ReadObject(child, JsonText.Index(listPath, i++), path).Transform.SetParent(obj.Transform, keepWorldPose: false);
        }
        if (keys.TryGetValue("active", out var active)) obj.SetActive(Bool(active, JsonText.Property(jsonPath, "active")));
    }

    private void ReadTransform(Transform transform, JsonElement element, string jsonPath)
    {
        var keys = Keys(element, jsonPath, "relativeTo", "position", "rotation", "scale");
        if (keys.TryGetValue("relativeTo", out var anchor)) QueueAnchor(transform, anchor, JsonText.Property(jsonPath, "relativeTo"));
        if (keys.TryGetValue("position", out var position))
            transform.LocalPosition = ReadVector3(position, JsonText.Property(jsonPath, "position"));
        if (keys.TryGetValue("rotation", out var rotation))
            transform.LocalEulerAngles = ReadVector3(rotation, JsonText.Property(jsonPath, "rotation"));
        if (keys.TryGetValue("scale", out var scale))
        {
            var scalePath = JsonText.Property(jsonPath, "scale");
            var factors = ReadVector3(scale, scalePath);
            // A zero factor flattens the object and makes its pose impossible to invert; a negative one mirrors it.
            for (var i = 0; i < 3; i++)
                if (factors[i] == 0f) throw Fail(JsonText.Index(scalePath, i), "a scale factor other than 0 (negative mirrors)", scale[i]);
            transform.LocalScale = factors;
        }
    }

    private void ReadComponent(SceneObject obj, JsonElement entry, string jsonPath)
    {
        var keys = Keys(entry, jsonPath, "class", "enabled", "fields");
        if (!keys.TryGetValue("class", out var className))
            throw Fail(jsonPath, "a component {\"class\": ..., \"fields\": {...}}", entry);
        var component = (Component)Construct(className, typeof(Component), JsonText.Property(jsonPath, "class"));
        // The component is attached before its enabled flag is set and before its fields are
        // bound.
        obj.AddComponent(component);
        if (keys.TryGetValue("enabled", out var enabled)) component.Enabled = Bool(enabled, JsonText.Property(jsonPath, "enabled"));
        var hasFields = keys.TryGetValue("fields", out var fields);
        componentSources[component] = (jsonPath, hasFields ? fields : null);
        // Only queued, because a field may refer to an object further down the file that does not
        // exist yet.
        if (hasFields) pendingFields.Add((component, fields, JsonText.Property(jsonPath, "fields"), false));
        else RequireFields(component.GetType(), null, jsonPath);
    }

    /// <summary>Makes an instance of the named component or asset class with its parameterless constructor.</summary>
    private object Construct(JsonElement className, Type baseType, string jsonPath)
    {
        var type = ResolveClass(className, baseType, jsonPath);
        // Tested up front because CreateInstance would otherwise throw a MissingMethodException,
        // which the catch below does not handle.
        if (type.IsAbstract || !HasParameterlessConstructor(type))
            throw Fail(jsonPath, "a concrete class with a parameterless constructor", className);
        try
        {
            return Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what the constructor threw, so the message quotes the inner
            // exception, and the whole wrapper is kept as the cause.
            throw new SceneDataException(File, jsonPath, $"a {type.Name} whose constructor succeeds",
                $"{e.InnerException?.GetType().Name}: {e.InnerException?.Message}", e);
        }
    }

    /// <summary>
    /// Accepts private constructors, in step with nonPublic: true in the CreateInstance calls. A
    /// struct that declares no such constructor gives false.
    /// </summary>
    private static bool HasParameterlessConstructor(Type type) =>
        type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    private Type ResolveClass(JsonElement className, Type baseType, string jsonPath)
    {
        var name = String(className, jsonPath);
        // On failure TryResolve supplies the "expected" text for the message itself.
        return library.Types.TryResolve(name, baseType, out var type, out var expected) ? type : throw Fail(jsonPath, expected, className);
    }

    /// <summary>Refuses the file once it has made more objects than <see cref="AssetLibrary.MaxObjectsPerFile"/>.</summary>
    private void CheckObjectCount(string jsonPath)
    {
        if (objectCount > AssetLibrary.MaxObjectsPerFile)
            throw new SceneDataException(File, jsonPath, $"at most {AssetLibrary.MaxObjectsPerFile} objects in one file, placed copies included",
                $"{objectCount} by here");
    }

    private void Register(SceneObject obj, string path)
    {
        readOrder[obj] = readOrder.Count;
        pathOfObject[obj] = path;
        if (!objectsByPath.TryGetValue(path, out var list)) objectsByPath[path] = list = new List<SceneObject>(1);
        list.Add(obj);
    }

    /// <summary>The properties of a JSON object, refusing keys outside <paramref name="allowed"/> and repeated keys.</summary>
    private Dictionary<string, JsonElement> Keys(JsonElement element, string jsonPath, params string[] allowed)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw Fail(jsonPath, $"an object with {string.Join(", ", allowed)}", element);
        // Matching is by exact case, so "Name" is refused where "name" is allowed.
        var result = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            var at = JsonText.Property(jsonPath, property.Name);
            if (!allowed.Contains(property.Name, StringComparer.Ordinal))
                throw new SceneDataException(File, at, $"one of the keys {string.Join(", ", allowed)}", JsonText.Quote(property.Name));
            // The parser keeps repeated properties, so they are caught here rather than letting
            // one silently replace the other. Which keys are required is left to the caller.
            if (!result.TryAdd(property.Name, property.Value))
                throw new SceneDataException(File, at, "each key once", "a repeated key");
        }
        return result;
    }

    /// <summary>
    /// The kind is tested at the call itself, before the caller's loop starts. An empty array is
    /// accepted and yields nothing.
    /// </summary>
    private JsonElement.ArrayEnumerator Items(JsonElement element, string jsonPath) =>
        element.ValueKind == JsonValueKind.Array ? element.EnumerateArray() : throw Fail(jsonPath, "an array", element);

    /// <summary>
    /// GetString returns null only for a JSON null, which the kind test has excluded; an empty
    /// string passes.
    /// </summary>
    private string String(JsonElement element, string jsonPath) =>
        element.ValueKind == JsonValueKind.String ? element.GetString()! : throw Fail(jsonPath, "a string", element);

    /// <summary>
    /// Only the JSON literals count: "true" in quotes and 1 are both refused.
    /// </summary>
    private bool Bool(JsonElement element, string jsonPath) => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(jsonPath, "true or false", element),
    };

    /// <summary>
    /// Builds the exception but does not throw it. Callers write "throw Fail(...)", which works
    /// inside conditional expressions and lets the compiler see that the path ends there.
    /// </summary>
    private SceneDataException Fail(string jsonPath, string expected, JsonElement found) =>
        new(File, jsonPath, expected, JsonText.Describe(found));
}
