namespace Foamride.Engine.Data;

/// <summary>
/// Loads the data files under the assets root. Templates and assets are read once and shared: a template is a
/// detached tree that <see cref="Scene.Instantiate(SceneObject, Transform?, bool)"/> copies, an asset is one
/// instance every reference points at. Scene files are read anew on every load, since the scene takes their
/// objects. Every failure is a <see cref="SceneDataException"/>; a failed load leaves nothing half-read cached.
/// Not thread-safe: the host's main thread loads.
/// </summary>
public sealed class AssetLibrary : IResourceFolders
{
    /// <summary>Folder below the root that holds the resource folders.</summary>
    public const string ResourcesFolder = "resources";

    /// <summary>
    /// How many templates may be on the way to one another at once, placed or named by reference: a few dozen
    /// is far past any course (the shipped data nests four deep), and a chain of thousands would otherwise
    /// read every file into the stack until it overflows.
    /// </summary>
    public const int MaxTemplateDepth = 32;

    /// <summary>
    /// The most objects one file may make, the copies of the templates it places included. Far above a level
    /// (a few hundred); it stops templates that place the next one twice from doubling into billions.
    /// </summary>
    public const int MaxObjectsPerFile = 100_000;

    private readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Asset> assets = new(StringComparer.Ordinal);
    private readonly List<string> cachedByThisLoad = new();
    // Templates being read (outermost first), by full path and by asset path: placing one of them is a cycle.
    private readonly List<(string Full, string AssetPath)> templatesInProgress = new();
    private int loadDepth;

    /// <param name="root">The assets folder, as <see cref="AssetsRoot.Locate"/> returns it.</param>
    /// <param name="types">The classes the files may name.</param>
    public AssetLibrary(string root, TypeRegistry types)
    {
        Root = AssetsRoot.Locate(root);
        Types = types;
    }

    public string Root { get; }
    public TypeRegistry Types { get; }

    /// <summary>The objects of a file (a scene), read fresh: the caller owns the returned detached roots.</summary>
    public IReadOnlyList<SceneObject> ReadObjects(string assetPath) => Guarded(() =>
    {
        using var reader = DataFileReader.Open(this, assetPath, Existing(assetPath, assetPath, "$", "an existing file"));
        var roots = reader.BuildObjects();
        reader.BindFields();
        reader.CheckSceneRules(roots);
        return roots;
    });

    /// <summary>The template of a file holding one root object; loaded on first use, then shared.</summary>
    public SceneObject LoadTemplate(string assetPath) => TemplateFor(assetPath, assetPath, "$");

    /// <summary>
    /// A file holding one root object from anywhere on disk (a level being made), read fresh on every call and
    /// never cached: the templates and assets it names still come from the assets root. Messages name the file
    /// by <paramref name="path"/> as given.
    /// </summary>
    public SceneObject ReadTemplateFile(string path) => Guarded(() =>
    {
        if (!File.Exists(path)) throw new SceneDataException(path, "$", "an existing template file", "no such file");
        using var reader = DataFileReader.Open(this, path, Path.GetFullPath(path));
        var roots = reader.BuildObjects();
        if (roots.Count != 1) throw new SceneDataException(path, "$.objects", "exactly one root object in a template", $"{roots.Count}");
        reader.BindFields();
        return roots[0];
    });

    /// <summary>The objects of a file from anywhere on disk (a scene being written), read fresh as <see cref="ReadObjects"/> reads one under the root.</summary>
    public IReadOnlyList<SceneObject> ReadObjectsFile(string path) => Guarded(() =>
    {
        if (!File.Exists(path)) throw new SceneDataException(path, "$", "an existing file", "no such file");
        using var reader = DataFileReader.Open(this, path, Path.GetFullPath(path));
        var roots = reader.BuildObjects();
        reader.BindFields();
        reader.CheckSceneRules(roots);
        return roots;
    });

    /// <summary>The asset of an asset file; loaded on first use, then shared.</summary>
    public T LoadAsset<T>(string assetPath) where T : Asset => (T)AssetFor(assetPath, typeof(T), assetPath, "$");

    public IReadOnlyList<T> LoadAll<T>(string folder) where T : Asset
    {
        var folderPath = $"{ResourcesFolder}/{folder}";
        if (!AssetsRoot.TryResolve(Root, folderPath, out var fullFolder))
            throw new SceneDataException(folderPath, "$", $"a resource folder name, {AssetsRoot.Expectation}", JsonText.Quote(folder));
        if (!Directory.Exists(fullFolder)) return [];
        var found = new List<T>();
        foreach (var file in Directory.GetFiles(fullFolder, "*.json").Order(StringComparer.Ordinal))
            if (AssetFor($"{folderPath}/{Path.GetFileName(file)}", typeof(Asset), folderPath, "$") is T asset) found.Add(asset);
        return found;
    }

    /// <summary>A template named by <paramref name="fromFile"/> at <paramref name="jsonPath"/> (where errors point).</summary>
    internal SceneObject TemplateFor(string assetPath, string fromFile, string jsonPath) => Guarded(() =>
    {
        var full = Resolve(assetPath, fromFile, jsonPath);
        if (templates.TryGetValue(full, out var cached)) return cached;
        if (templatesInProgress.Count >= MaxTemplateDepth)
            throw new SceneDataException(fromFile, jsonPath, $"templates placing or naming each other at most {MaxTemplateDepth} deep",
                $"the chain {string.Join(" -> ", templatesInProgress.Select(t => t.AssetPath).Append(assetPath))}");
        using var reader = DataFileReader.Open(this, assetPath, Existing(assetPath, fromFile, jsonPath, "an existing template file"));
        templatesInProgress.Add((full, assetPath));
        try
        {
            var roots = reader.BuildObjects();
            if (roots.Count != 1)
                throw new SceneDataException(assetPath, "$.objects", "exactly one root object in a template", $"{roots.Count}");
            // Cached before its fields are bound, so templates that refer to each other resolve.
            templates[full] = roots[0];
            cachedByThisLoad.Add(full);
            reader.BindFields();
            return roots[0];
        }
        finally
        {
            templatesInProgress.RemoveAt(templatesInProgress.Count - 1);
        }
    });

    /// <summary>
    /// A template to place a copy of: like <see cref="TemplateFor"/>, but the template must be whole, so one
    /// still being read (the placing file itself, or a file on the way to it) is a cycle, named file by file.
    /// </summary>
    internal SceneObject PlacedTemplateFor(string assetPath, string fromFile, string jsonPath)
    {
        var full = Resolve(assetPath, fromFile, jsonPath);
        var first = templatesInProgress.FindIndex(t => t.Full == full);
        if (first >= 0)
        {
            var cycle = templatesInProgress.Skip(first).Select(t => t.AssetPath).Append(assetPath);
            throw new SceneDataException(fromFile, jsonPath, "a template that does not place itself, directly or through others",
                $"the cycle {string.Join(" -> ", cycle)}");
        }
        return TemplateFor(assetPath, fromFile, jsonPath);
    }

    internal Asset AssetFor(string assetPath, Type type, string fromFile, string jsonPath) => Guarded(() =>
    {
        var full = Resolve(assetPath, fromFile, jsonPath);
        if (!assets.TryGetValue(full, out var asset))
        {
            using var reader = DataFileReader.Open(this, assetPath, Existing(assetPath, fromFile, jsonPath, "an existing asset file"));
            asset = reader.CreateAsset(assetPath);
            assets[full] = asset;
            cachedByThisLoad.Add(full);
            reader.BindFields();
        }
        return type.IsInstanceOfType(asset)
            ? asset
            : throw new SceneDataException(fromFile, jsonPath, $"an asset of class {type.Name}", $"a {asset.GetType().Name} in {JsonText.Quote(assetPath)}");
    });

    private string Resolve(string assetPath, string fromFile, string jsonPath) =>
        AssetsRoot.TryResolve(Root, assetPath, out var full)
            ? full
            : throw new SceneDataException(fromFile, jsonPath, AssetsRoot.Expectation, JsonText.Quote(assetPath));

    private string Existing(string assetPath, string fromFile, string jsonPath, string expected)
    {
        var full = Resolve(assetPath, fromFile, jsonPath);
        return File.Exists(full) ? full : throw new SceneDataException(fromFile, jsonPath, expected, $"{JsonText.Quote(assetPath)} (no such file)");
    }

    /// <summary>Runs one load; when the outermost load fails, drops what it cached, since those objects may be half bound.</summary>
    private T Guarded<T>(Func<T> load)
    {
        // The depth is taken before the call: an exception filter runs before the inner loads' finally blocks have
        // unwound the counter, so testing the field there would never see the outermost load.
        var depth = ++loadDepth;
        try
        {
            return load();
        }
        catch when (depth == 1)
        {
            foreach (var key in cachedByThisLoad)
            {
                templates.Remove(key);
                assets.Remove(key);
            }
            throw;
        }
        finally
        {
            if (--loadDepth == 0) cachedByThisLoad.Clear();
        }
    }
}
