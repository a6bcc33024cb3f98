using System.Collections;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Foamride.Game;

/// <summary>
/// A hash of a level template's data: every object's name, activity and local pose, and every component's
/// class and plain fields (numbers, flags, texts, vectors, colours, curves and lists of them), in order. A
/// ghost recorded on a course that has since changed no longer matches it and is passed over. References to
/// other objects are left out: what they point at is hashed where it sits in the tree.
/// </summary>
public static class LevelFingerprint
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static ulong Of(SceneObject template)
    {
        var text = new StringBuilder();
        Describe(template, text);
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()));
        return BitConverter.ToUInt64(digest, 0);
    }

    private static void Describe(SceneObject obj, StringBuilder text)
    {
        var t = obj.Transform;
        text.Append('{').Append(obj.Name).Append('|').Append(obj.ActiveSelf ? '1' : '0');
        Value(t.LocalPosition, text);
        Value(t.LocalRotation, text);
        Value(t.LocalScale, text);
        foreach (var component in obj.Components)
        {
            text.Append('<').Append(component.GetType().FullName);
            Fields(component, component.GetType(), text, depth: 0);
            text.Append('>');
        }
        foreach (var child in t.Children) Describe(child.SceneObject, text);
        text.Append('}');
    }

    /// <summary>The fields of <paramref name="type"/> and its bases up to <see cref="Component"/>, sorted by name within each class.</summary>
    private static void Fields(object owner, Type type, StringBuilder text, int depth)
    {
        for (var current = type; current is not null && current != typeof(Component) && current != typeof(object); current = current.BaseType)
        {
            foreach (var field in current.GetFields(InstanceFields).OrderBy(f => f.Name, StringComparer.Ordinal))
            {
                if (field.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)) && field.FieldType.IsSubclassOf(typeof(Delegate))) continue;
                text.Append(' ').Append(field.Name).Append('=');
                Value(field.GetValue(owner), text, depth);
            }
        }
    }

    private static void Value(object? value, StringBuilder text, int depth = 0)
    {
        switch (value)
        {
            case null: text.Append('~'); break;
            case string s: text.Append('"').Append(s).Append('"'); break;
            case float f: text.Append(f.ToString("R", CultureInfo.InvariantCulture)); break;
            case IFormattable formattable when value.GetType().IsPrimitive || value.GetType().IsEnum || value is Vector2 or Vector3 or Vector4 or Quaternion:
                text.Append(formattable.ToString(null, CultureInfo.InvariantCulture)); break;
            case bool b: text.Append(b ? 'T' : 'F'); break;
            case SceneObject or Component or Transform or Delegate: text.Append('&'); break;
            case IEnumerable items when depth < 4:
                text.Append('[');
                foreach (var item in items) { Value(item, text, depth + 1); text.Append(','); }
                text.Append(']');
                break;
            default:
                // Records of plain values (colours, curves' keys, motion settings): their own fields, a few levels deep.
                if (depth < 4) { text.Append('('); Fields(value, value.GetType(), text, depth + 1); text.Append(')'); }
                break;
        }
    }
}
