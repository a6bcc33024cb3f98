using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Foamride.Engine;

/// <summary>
/// Deep copy of an object tree for instantiation. Objects, components and plain data held in the
/// components' fields are copied; references to objects, transforms and components inside the tree are
/// re-pointed to their copies; references outside it, assets and strings are shared; delegates (event
/// subscriptions) are not carried over.
/// </summary>
public static class TemplateCopier
{
    private static readonly ConditionalWeakTable<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, map);
        CopyComponentFields(template, map);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name) { Layer = source.Layer };
        if (!source.ActiveSelf) copy.SetActive(false);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var component in source.Components)
        {
            if (component.IsDestroyed) continue;
            var type = component.GetType();
            var clone = (Component)RuntimeHelpers.GetUninitializedObject(type);
            map[component] = clone;
            copy.AddComponent(clone);
            clone.Enabled = component.Enabled;
        }
        foreach (var child in source.Transform.Children)
            CopyTree(child.SceneObject, map).Transform.SetParent(copy.Transform, keepWorldPose: false);
        return copy;
    }

    private static void CopyComponentFields(SceneObject source, Dictionary<object, object> map)
    {
        foreach (var component in source.Components)
        {
            if (component.IsDestroyed) continue;
            var clone = map[component];
            foreach (var field in FieldsOf(component.GetType()))
                field.SetValue(clone, CopyValue(field.GetValue(component), map));
        }
        foreach (var child in source.Transform.Children) CopyComponentFields(child.SceneObject, map);
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case Delegate: return null;
            case string or Type or Asset: return value;
            case SceneObject or Transform or Component: return map.TryGetValue(value, out var mapped) ? mapped : value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        if (map.TryGetValue(value, out var seen)) return seen;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            map[value] = copy;
            for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            map[value] = copy;
            foreach (var item in list) copy.Add(CopyValue(item, map));
            return copy;
        }
        if (value is IDictionary dictionary && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            map[value] = copy;
            foreach (DictionaryEntry entry in dictionary) copy[CopyValue(entry.Key, map)!] = CopyValue(entry.Value, map);
            return copy;
        }
        if (type.IsValueType) return value;
        // Library types other than the collections above (loggers, tasks, streams) are shared, not cloned.
        if (type.Assembly == typeof(object).Assembly || type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true || type.Namespace?.StartsWith("Microsoft", StringComparison.Ordinal) == true)
            return value;

        var clone = RuntimeHelpers.GetUninitializedObject(type);
        map[value] = clone;
        foreach (var field in FieldsOf(type)) field.SetValue(clone, CopyValue(field.GetValue(value), map));
        return clone;
    }

    /// <summary>Instance fields of the type and its bases, without the engine's own bookkeeping in <see cref="Component"/>.</summary>
    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetValue(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && current != typeof(Component) && current != typeof(object); current = current.BaseType)
            fields.AddRange(current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return fields.ToArray();
    });
}
