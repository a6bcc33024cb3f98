using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Foamride.Engine;

/// <summary>
/// Deep copy of an object tree for instantiation. Objects, components and plain data held in the
/// components' fields (structs included) are copied; references to objects, transforms and components
/// inside the tree are re-pointed to their copies; references outside it, assets and strings are shared.
/// Components and plain objects are made by their parameterless constructor where they have one, and for
/// what cannot be copied field by field (library types other than arrays, List and Dictionary, such as
/// sets, queues, delegates) each copy keeps what its own constructor made: runtime state is never shared
/// between copies, and event subscriptions are not carried over. The same holds for the engine's runtime
/// objects a live object may hold (the host, its scene and services, sequences, tweens, physics handles):
/// they are neither copied nor shared, and the copy's own callbacks fetch or start its own.
/// </summary>
public static class TemplateCopier
{
    private static readonly ConditionalWeakTable<Type, FieldInfo[]> FieldCache = new();
    private static readonly ConditionalWeakTable<Type, StrongBox<bool>> HoldsReferencesCache = new();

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
            var clone = (Component)NewInstance(type);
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
            CopyFields(component, clone, map);
        }
        foreach (var child in source.Transform.Children) CopyComponentFields(child.SceneObject, map);
    }

    private static void CopyFields(object source, object clone, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(source.GetType()))
            field.SetValue(clone, CopyValue(field.GetValue(source), field.GetValue(clone), map));
    }

    /// <param name="value">The template's value.</param>
    /// <param name="own">What the copy's constructor put in the same field, kept for what cannot be copied.</param>
    private static object? CopyValue(object? value, object? own, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case Delegate: return own;
            case string or Type or Asset: return value;
            case SceneObject or Transform or Component: return map.TryGetValue(value, out var mapped) ? mapped : value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        if (type.IsValueType)
        {
            if (!HoldsReferences(type)) return value;
            // A struct holding references (to objects of the tree, lists) is copied field by field into a new box.
            var box = RuntimeHelpers.GetUninitializedObject(type);
            CopyFields(value, box, map);
            return box;
        }
        if (map.TryGetValue(value, out var seen)) return seen;
        if (value is Array array)
        {
            var elementType = type.GetElementType()!;
            if (elementType.IsValueType && !HoldsReferences(elementType))
            {
                var flat = (Array)array.Clone();
                map[value] = flat;
                return flat;
            }
            if (array.Rank > 1) return CopyMultidimensional(array, map);
            var copy = Array.CreateInstance(elementType, array.Length);
            map[value] = copy;
            for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), null, map), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            map[value] = copy;
            foreach (var item in list) copy.Add(CopyValue(item, null, map));
            return copy;
        }
        if (value is IDictionary dictionary && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            map[value] = copy;
            foreach (DictionaryEntry entry in dictionary) copy[CopyValue(entry.Key, null, map)!] = CopyValue(entry.Value, null, map);
            return copy;
        }
        // Other library types (sets, queues, loggers, tasks, streams): the copy's own, else shared.
        if (type.Assembly == typeof(object).Assembly || type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true || type.Namespace?.StartsWith("Microsoft", StringComparison.Ordinal) == true)
            return own ?? value;

        // Of the engine's classes only curves are authored data; the rest are runtime objects.
        if (type.Assembly == typeof(TemplateCopier).Assembly && type != typeof(FloatCurve)) return own;

        var clone = NewInstance(type);
        map[value] = clone;
        CopyFields(value, clone, map);
        return clone;
    }

    /// <summary>A rectangular array of the same shape, each element copied; elements are visited in row-major order.</summary>
    private static Array CopyMultidimensional(Array array, Dictionary<object, object> map)
    {
        var copy = (Array)array.Clone();
        map[array] = copy;
        var index = new int[array.Rank];
        for (var flat = 0; flat < array.Length; flat++)
        {
            var rest = flat;
            for (var d = array.Rank - 1; d >= 0; d--)
            {
                var length = array.GetLength(d);
                index[d] = array.GetLowerBound(d) + rest % length;
                rest /= length;
            }
            copy.SetValue(CopyValue(array.GetValue(index), null, map), index);
        }
        return copy;
    }

    /// <summary>By the parameterless constructor when there is one, so field initialisers make the copy's own runtime state.</summary>
    private static object NewInstance(Type type) =>
        type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null
            ? Activator.CreateInstance(type, nonPublic: true)!
            : RuntimeHelpers.GetUninitializedObject(type);

    /// <summary>Whether a struct has a field of reference type, directly or in a nested struct.</summary>
    private static bool HoldsReferences(Type valueType) => HoldsReferencesCache.GetValue(valueType, static t =>
        new StrongBox<bool>(FieldsOf(t).Any(f => !f.FieldType.IsValueType || (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != t && HoldsReferences(f.FieldType))))).Value;

    /// <summary>Instance fields of the type and its bases, without the engine's own bookkeeping in <see cref="Component"/>.</summary>
    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetValue(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && current != typeof(Component) && current != typeof(object); current = current.BaseType)
            fields.AddRange(current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return fields.ToArray();
    });
}
