using System.Reflection;

namespace Foamride.Engine.Data;

/// <summary>
/// The component and asset classes that data files may name, gathered from the game's assemblies at
/// start-up (the engine's own are always in). A class is named by its full name
/// (<c>Foamride.Engine.Render.Camera</c>) or by its short name (<c>Camera</c>) when that is unique.
/// Fill it before loading; it is read-only afterwards and safe to share between readers.
/// </summary>
public sealed class TypeRegistry
{
    private readonly HashSet<Assembly> assemblies = new();
    private readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> byShortName = new(StringComparer.Ordinal);

    public TypeRegistry(params Assembly[] gameAssemblies)
    {
        Register(typeof(Component).Assembly);
        foreach (var assembly in gameAssemblies) Register(assembly);
    }

    /// <summary>Adds every component and asset class of the assembly; adding one twice changes nothing.</summary>
    public TypeRegistry Register(Assembly assembly)
    {
        if (!assemblies.Add(assembly)) return this;
        foreach (var type in LoadableTypes(assembly))
        {
            if (!type.IsClass || type.IsGenericTypeDefinition || type.FullName is null) continue;
            if (!type.IsSubclassOf(typeof(Component)) && !type.IsSubclassOf(typeof(Asset))) continue;
            byFullName[type.FullName] = type;
            if (!byShortName.TryGetValue(type.Name, out var list)) byShortName[type.Name] = list = new List<Type>();
            list.Add(type);
        }
        return this;
    }

    /// <summary>
    /// Finds the class of <paramref name="name"/> that derives from <paramref name="baseType"/>. On failure
    /// <paramref name="expected"/> says what would have been accepted (for <see cref="SceneDataException"/>).
    /// </summary>
    public bool TryResolve(string name, Type baseType, out Type type, out string expected)
    {
        var kind = baseType == typeof(Component) ? "component class"
            : baseType == typeof(Asset) ? "asset class"
            : $"{JsonText.TypeName(baseType)} class";
        var a = "aeiouAEIOU".Contains(kind[0]) ? "an" : "a";
        type = null!;
        expected = "";
        if (byFullName.TryGetValue(name, out var exact))
        {
            if (baseType.IsAssignableFrom(exact)) { type = exact; return true; }
            expected = $"{a} {kind} ('{exact.FullName}' is not one)";
            return false;
        }
        var candidates = byShortName.TryGetValue(name, out var list) ? list.Where(baseType.IsAssignableFrom).ToList() : [];
        switch (candidates.Count)
        {
            case 1:
                type = candidates[0];
                return true;
            case 0:
                expected = list is { Count: > 0 }
                    ? $"{a} {kind} ('{list[0].FullName}' is not one)"
                    : $"a known {kind} (register the game's assemblies; name it by full or unique short name)";
                return false;
            default:
                expected = $"a unique class name, one of {string.Join(", ", candidates.Select(t => t.FullName).Order(StringComparer.Ordinal))}";
                return false;
        }
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }
}
