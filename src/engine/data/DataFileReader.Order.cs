using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Foamride.Engine.Data;

// Fields marked [Above(other)]: a number that must stay greater than another field of the same object.
internal sealed partial class DataFileReader
{
    /// <summary>
    /// After the file's fields are bound on <paramref name="target"/>: each [Above] field it or its partner was
    /// set in this file must exceed the partner. The message names the marked field where the file sets it.
    /// </summary>
    private void CheckOrder(object target, IReadOnlyDictionary<string, FieldInfo> known, JsonElement fields, string jsonPath)
    {
        foreach (var field in known.Values)
        {
            if (field.GetCustomAttribute<AboveAttribute>() is not { } above) continue;
            if (!known.TryGetValue(above.Field, out var lower))
                throw new InvalidOperationException($"{target.GetType().Name}.{field.Name} is marked above {above.Field}, which it does not have.");
            var setHere = fields.TryGetProperty(field.Name, out var element);
            var lowerSetHere = fields.TryGetProperty(lower.Name, out var lowerElement);
            if (!setHere && !lowerSetHere) continue;
            var value = field.GetValue(target);
            var floor = lower.GetValue(target);
            if (Convert.ToDouble(value, CultureInfo.InvariantCulture) > Convert.ToDouble(floor, CultureInfo.InvariantCulture)) continue;
            if (setHere) throw Fail(JsonText.Property(jsonPath, field.Name), $"a number > {lower.Name} ({Invariant(floor)})", element);
            throw Fail(JsonText.Property(jsonPath, lower.Name), $"a number < {field.Name} ({Invariant(value)})", lowerElement);
        }
    }

    private static string Invariant(object? number) => string.Format(CultureInfo.InvariantCulture, "{0}", number);
}
