using System.Collections.Concurrent;
using System.Reflection;
using Foamride.Engine;

namespace Tarvel;

/// <summary>
/// Hands every registered system the shared objects: each field of a system receives the last offered
/// object whose runtime type fits the field's declared type. Runs once per scene run, before any state
/// is activated.
/// </summary>
[ExecutionOrder(100)]
public sealed class InjectionsInstaller : Component, IStartCallback
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    private Asset[] additionalInjections = [];

    public void OnStart() => Bootstrap.OnGamePreStartEvent += Process;

    /// <summary>Injects into the given systems on demand.</summary>
    public void Inject(IEnumerable<GameSystem>? systems, object[]? injections)
    {
        if (systems is not null && injections is { Length: > 0 }) Process(systems, injections);
    }

    /// <summary>The injection pass over the systems registered by the state installer.</summary>
    public void Process()
    {
        var systems = Bootstrap.systems.Values;
        object[] injections = [.. Bootstrap.itemsToInject, .. additionalInjections];
        if (injections.Length > 0) Process(systems, injections);
    }

    /// <summary>Every field ends up holding the last fitting entry; fields with no fitting entry are left as they are.</summary>
    public void Process(IEnumerable<GameSystem> systems, object[] injections)
    {
        for (var i = 0; i < injections.Length; i++)
            if (injections[i] is null) throw new ArgumentException($"Offered object #{i} is empty; every offered object must be set.", nameof(injections));
        foreach (var system in systems)
        {
            foreach (var field in InjectableFields(system.GetType()))
            {
                foreach (var entry in injections)
                    if (field.FieldType.IsInstanceOfType(entry)) field.SetValue(system, entry);
            }
        }
    }

    /// <summary>Every instance field of the class itself, and the public and protected ones it inherits.</summary>
    private static FieldInfo[] InjectableFields(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var fields = new List<FieldInfo>(t.GetFields(Declared));
        for (var b = t.BaseType; b is not null && b != typeof(Component); b = b.BaseType)
            fields.AddRange(b.GetFields(Declared).Where(static f => f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly));
        return fields.ToArray();
    });
}
