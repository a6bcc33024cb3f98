/*
 * Turns authored JSON into field values, choosing the form to read by each field's declared type.
 * BindObjectFields walks a JSON object, matches each property to a field and asks ReadValue for
 * the value; ReadArray, ReadList and ReadPlain call back into these two, so nesting of any depth
 * takes the same path. A value is checked before it is stored, and a refusal throws with the JSON
 * path built up on the way down. Field binding belongs to pass two, after the file's objects
 * exist, while ReadVector3 also serves transforms in pass one.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Foamride.Engine.Data;

// Field values by the field's declared type: numbers, bools, strings, enums by member name, vectors and
// colours as arrays, curves as key lists, arrays and lists, plain objects, references.
internal sealed partial class DataFileReader
{
    private const int MaxListedNames = 16;

    /// <summary>
    /// Fields are stored one at a time, so a refusal part way leaves the earlier ones set on the
    /// target. With merge, nested plain objects already on the target are changed in place rather
    /// than replaced.
    /// </summary>
    private void BindObjectFields(object target, JsonElement fields, string jsonPath, bool merge = false)
    {
        if (fields.ValueKind != JsonValueKind.Object)
            throw Fail(jsonPath, $"an object of {JsonText.TypeName(target.GetType())} fields", fields);
        // A field the JSON does not name is left untouched, so it keeps what the constructor or
        // the copied template gave it.
        var known = BindableFields.Of(target.GetType());
        // EnumerateObject yields repeated properties one after the other; without this set the
        // last one would silently win.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in fields.EnumerateObject())
        {
            var at = JsonText.Property(jsonPath, property.Name);
            if (!known.TryGetValue(property.Name, out var field))
                throw new SceneDataException(File, at, $"a field of {JsonText.TypeName(target.GetType())} ({FieldHint(known.Keys, property.Name)})", JsonText.Quote(property.Name));
            if (!seen.Add(property.Name)) throw new SceneDataException(File, at, "each field once", "a repeated field");
            if (field.IsInitOnly) throw new SceneDataException(File, at, "a writable field", $"readonly {JsonText.TypeName(field.FieldType)} {field.Name}");
            // Merging needs an existing value to change: with X = 1, Y = 2 on the target, an
            // override {"X": 5} leaves 5 and 2. A null current value, a JSON null or a Nullable
            // struct goes to ReadValue instead and is replaced whole.
            if (merge && property.Value.ValueKind == JsonValueKind.Object && IsPlainField(field.FieldType) && field.GetValue(target) is { } current)
            {
                // A struct comes boxed: set its fields in the box, then store the box back.
                BindObjectFields(current, property.Value, at, merge);
                field.SetValue(target, current);
                continue;
            }
            // The checks up to CheckRequiredEntries take the new value before SetValue, so a
            // refused value never reaches the field.
            var value = ReadValue(property.Value, field.FieldType, at);
            if (FieldBounds.Of(field) is { } bounds) CheckBounds(bounds, value, property.Value, at);
            if (NamesResourceFolder(field)) CheckResourceFolder(value, property.Value, at);
            CheckRequiredEntries(field, value, property.Value, at);
            field.SetValue(target, value);
            QueueChecks(field, value, at);
        }
        // Comes after the loop, when every field authored here is already on the target.
        CheckOrder(target, known, fields, jsonPath);
        // An override changes what the template set; the template itself met the requirements.
        if (!merge) RequireFields(target.GetType(), fields, jsonPath);
    }

    /// <summary>Refuses a bounded number outside its bound; an array or list is checked number by number.</summary>
    private void CheckBounds(FieldBounds bounds, object? value, JsonElement element, string jsonPath)
    {
        // Values matching no case pass unchecked, among them bools, enums (not primitive) and
        // vectors. A Nullable number is boxed as its plain number, so it is checked like any
        // other.
        switch (value)
        {
            case null or string:
                return;
            case IList items when element.ValueKind == JsonValueKind.Array:
                // Items and JSON entries share indexes because ReadArray and ReadList make one
                // item per entry. The recursion also covers lists inside lists.
                for (var i = 0; i < items.Count; i++) CheckBounds(bounds, items[i], element[i], JsonText.Index(jsonPath, i));
                return;
            case float single:
                if (!bounds.Admits(single)) throw Fail(jsonPath, bounds.Expectation, element);
                return;
            case IConvertible number when value.GetType().IsPrimitive && value is not bool and not char:
                if (!bounds.Admits(number.ToDouble(CultureInfo.InvariantCulture))) throw Fail(jsonPath, bounds.Expectation, element);
                return;
        }
    }

    /// <summary>
    /// The order of the type tests matters: the specific forms come first, and plain data is tried
    /// last because it would accept many of the classes handled above it.
    /// </summary>
    private object? ReadValue(JsonElement value, Type type, string jsonPath)
    {
        // Must precede the null test below, since a Nullable is itself a value type and its null
        // would be refused there.
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return value.ValueKind == JsonValueKind.Null ? null : ReadValue(value, inner, jsonPath);
        if (value.ValueKind == JsonValueKind.Null)
            return type.IsValueType ? throw Fail(jsonPath, $"a value of type {JsonText.TypeName(type)}", value) : null;

        if (type == typeof(string)) return String(value, jsonPath);
        if (type == typeof(bool)) return Bool(value, jsonPath);
        if (type.IsEnum) return ReadEnum(value, type, jsonPath);
        // ReadNumber has no case for char, nint and nuint. They fall through to the final throw,
        // as IsPlainData refuses types in the System namespace.
        if (type.IsPrimitive && type != typeof(char) && type != typeof(nint) && type != typeof(nuint)) return ReadNumber(value, type, jsonPath);
        if (type == typeof(Vector2)) { var n = Numbers(value, jsonPath, 2, 2, "[x, y]"); return new Vector2(n[0], n[1]); }
        if (type == typeof(Vector3)) return ReadVector3(value, jsonPath);
        if (type == typeof(Vector4)) { var n = Numbers(value, jsonPath, 4, 4, "[x, y, z, w]"); return new Vector4(n[0], n[1], n[2], n[3]); }
        if (type == typeof(Color))
        {
            const string Shape = "a colour [r, g, b, a] with floats 0..1";
            // Alpha may be left out: [1, 0, 0] gives three numbers and becomes a colour with alpha
            // 1.
            var n = Numbers(value, jsonPath, 3, 4, Shape);
            for (var i = 0; i < n.Length; i++)
                if (n[i] is < 0f or > 1f) throw Fail(JsonText.Index(jsonPath, i), Shape, value[i]);
            return new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
        }
        if (type == typeof(FloatCurve)) return ReadCurve(value, jsonPath);
        if (type == typeof(object)) return ReadAnyReference(value, jsonPath);
        // References are tested before plain data; otherwise a concrete component or asset class
        // would be built as a new instance instead of being looked up. Every interface type counts
        // as a scene reference, collection interfaces included.
        if (IsSceneReference(type)) return ReadObjectReference(value, type, jsonPath);
        if (typeof(Asset).IsAssignableFrom(type)) return ReadAssetReference(value, type, jsonPath);
        if (type.IsArray && type.GetArrayRank() == 1) return ReadArray(value, type.GetElementType()!, jsonPath);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(value, type, jsonPath);
        if (IsPlainData(type)) return ReadPlain(value, type, jsonPath);
        throw new SceneDataException(File, jsonPath, "a field of a type data files can set", $"a field of type {JsonText.TypeName(type)}");
    }

    private Vector3 ReadVector3(JsonElement value, string jsonPath)
    {
        var n = Numbers(value, jsonPath, 3, 3, "[x, y, z]");
        return new Vector3(n[0], n[1], n[2]);
    }

    /// <summary>
    /// The result is boxed as exactly the requested type, which the unboxing cast in Numbers relies
    /// on.
    /// </summary>
    private object ReadNumber(JsonElement value, Type type, string jsonPath)
    {
        if (value.ValueKind == JsonValueKind.Number)
        {
            // Null marks a literal the type cannot hold, such as 300 for a byte, 2.5 for an int or
            // 1e39 for a float; it falls through to the throw at the end.
            object? number = Type.GetTypeCode(type) switch
            {
                // A literal too large for the type reads as an infinity, which no authored number can mean.
                TypeCode.Single => value.TryGetDouble(out var d) && Math.Abs(d) <= float.MaxValue ? (float)d : null,
                TypeCode.Double => value.TryGetDouble(out var d) && double.IsFinite(d) ? d : null,
                TypeCode.Int32 => value.TryGetInt32(out var i) ? i : null,
                TypeCode.Int64 => value.TryGetInt64(out var l) ? l : null,
                TypeCode.Int16 => value.TryGetInt16(out var s) ? s : null,
                TypeCode.Byte => value.TryGetByte(out var b) ? b : null,
                TypeCode.SByte => value.TryGetSByte(out var sb) ? sb : null,
                TypeCode.UInt16 => value.TryGetUInt16(out var us) ? us : null,
                TypeCode.UInt32 => value.TryGetUInt32(out var ui) ? ui : null,
                TypeCode.UInt64 => value.TryGetUInt64(out var ul) ? ul : null,
                _ => null,
            };
            // A number the type can hold may still lie outside the authored range, and gets a
            // message stating that range.
            if (number is float single && !FieldBounds.InAuthoredRange(single)
                || number is double real && !FieldBounds.InAuthoredRange(real))
                throw Fail(jsonPath, FieldBounds.AuthoredRangeText(JsonText.TypeName(type)), value);
            if (number is not null) return number;
        }
        // A number refused by a float or double field is one out of its range.
        var finite = value.ValueKind == JsonValueKind.Number && (type == typeof(float) || type == typeof(double)) ? "finite " : "";
        throw Fail(jsonPath, $"a {finite}number of type {JsonText.TypeName(type)}", value);
    }

    private object ReadEnum(JsonElement value, Type type, string jsonPath)
    {
        // The exact name test guards Enum.Parse, which would also accept "1" or a combination such
        // as "A, B"; both are refused here.
        var names = Enum.GetNames(type);
        // Member names only: numbers and other spellings would silently pick a member nobody meant.
        if (value.ValueKind == JsonValueKind.String && names.Contains(value.GetString(), StringComparer.Ordinal))
            return Enum.Parse(type, value.GetString()!);
        // Unsorted, so the names appear in the value order that GetNames returns.
        throw Fail(jsonPath, $"a member of {type.Name} ({ListNames(names, sort: false)})", value);
    }

    /// <summary>
    /// The length is from min to max inclusive, so callers may index up to min - 1 freely and must
    /// test Length beyond that.
    /// </summary>
    private float[] Numbers(JsonElement value, string jsonPath, int min, int max, string shape)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < min || value.GetArrayLength() > max)
            throw Fail(jsonPath, shape, value);
        var result = new float[value.GetArrayLength()];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            result[i] = (float)ReadNumber(item, typeof(float), JsonText.Index(jsonPath, i));
            i++;
        }
        return result;
    }

    /// <summary>
    /// Keys are passed on in file order, and an empty array gives a curve built from no keys.
    /// </summary>
    private FloatCurve ReadCurve(JsonElement value, string jsonPath)
    {
        var keys = new List<Keyframe>();
        var i = 0;
        foreach (var key in Items(value, jsonPath))
        {
            var n = Numbers(key, JsonText.Index(jsonPath, i++), 2, 4, "a key [time, value] or [time, value, inTangent, outTangent]");
            // The 2 to 4 range lets three numbers through, but a key with only one tangent has no
            // meaning here. The index was already advanced, hence i - 1.
            if (n.Length == 3) throw Fail(JsonText.Index(jsonPath, i - 1), "a key [time, value] or [time, value, inTangent, outTangent]", key);
            keys.Add(n.Length == 4 ? new Keyframe(n[0], n[1], n[2], n[3]) : new Keyframe(n[0], n[1]));
        }
        return new FloatCurve(keys.ToArray());
    }

    private Array ReadArray(JsonElement value, Type elementType, string jsonPath)
    {
        // GetArrayLength throws on anything but an array, so other kinds get length 0 and are then
        // refused by Items with a proper message.
        var array = Array.CreateInstance(elementType, value.ValueKind == JsonValueKind.Array ? value.GetArrayLength() : 0);
        var i = 0;
        foreach (var item in Items(value, jsonPath))
        {
            array.SetValue(ReadValue(item, elementType, JsonText.Index(jsonPath, i)), i);
            i++;
        }
        return array;
    }

    private IList ReadList(JsonElement value, Type listType, string jsonPath)
    {
        // Only List<> itself reaches this method, so there is exactly one type argument.
        var elementType = listType.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(listType)!;
        var i = 0;
        foreach (var item in Items(value, jsonPath)) list.Add(ReadValue(item, elementType, JsonText.Index(jsonPath, i++)));
        return list;
    }

    /// <summary>A nested class or struct of the game's own: made by its parameterless constructor, then its fields are set.</summary>
    private object ReadPlain(JsonElement value, Type type, string jsonPath)
    {
        // Tested here so that no constructor runs for a value that is not an object.
        if (value.ValueKind != JsonValueKind.Object) throw Fail(jsonPath, $"an object of {JsonText.TypeName(type)} fields", value);
        // A struct is created boxed, and BindObjectFields writes into that same box, so the
        // returned object carries the fields. Non-public constructors are accepted too.
        var instance = Activator.CreateInstance(type, nonPublic: true)!;
        // Merge stays off even inside an override: the instance is new, so its required fields
        // must all be given.
        BindObjectFields(instance, value, jsonPath);
        return instance;
    }

    private static bool IsSceneReference(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || type.IsInterface;

    /// <summary>A field that <see cref="ReadValue"/> reads as a nested object of fields (not a reference or a value written as an array).</summary>
    private static bool IsPlainField(Type type) =>
        type != typeof(Color) && type != typeof(FloatCurve) && type != typeof(object) && !IsSceneReference(type)
        && !typeof(Asset).IsAssignableFrom(type) && !type.IsArray && !type.IsEnum && IsPlainData(type);

    /// <summary>
    /// Vectors and Nullable types are refused by the namespace test, which is why IsPlainField does
    /// not list them.
    /// </summary>
    private static bool IsPlainData(Type type)
    {
        if (type.IsAbstract || type.IsInterface || typeof(Delegate).IsAssignableFrom(type)) return false;
        // Library types (collections other than List, tasks, streams) have no authored form.
        if (type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft", StringComparison.Ordinal)))
            return false;
        // A struct can be created without declaring a constructor; a class needs a parameterless
        // one, public or not.
        return type.IsValueType || HasParameterlessConstructor(type);
    }

    /// <summary>The field differing only in case when there is one (a common slip), else the list of fields.</summary>
    private static string FieldHint(IEnumerable<string> names, string given) =>
        names.FirstOrDefault(n => string.Equals(n, given, StringComparison.OrdinalIgnoreCase)) is { } near
            ? $"did you mean {near}?"
            : ListNames(names);

    private static string ListNames(IEnumerable<string> names, bool sort = true)
    {
        var sorted = sort ? names.Order(StringComparer.Ordinal).ToList() : names.ToList();
        if (sorted.Count == 0) return "it has none";
        // With 17 names the first 16 are shown, followed by "..."; with 16 all are shown.
        return sorted.Count <= MaxListedNames ? string.Join(", ", sorted) : string.Join(", ", sorted.Take(MaxListedNames)) + ", ...";
    }
}
