/*
 * Turns the text of a JSON data file into a damaged variant. Apply creates one Random from the
 * seed and hands it down, so the same kind, seed, text and vocabulary give the same result, while
 * adding or reordering draws changes what existing seeds produce. Three kinds work on the raw
 * text; the others go through MutateTree, where Collect lists the nodes as slots, a case changes
 * the tree at a chosen slot, and Serialize writes it back. A marker string holds the place of a
 * literal the tree cannot contain until the final text is made. A file that does not parse, or has
 * nothing the kind can act on, comes back without damage.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Foamride.Fuzz.Tests;

/// <summary>The kinds of damage a data file is put through.</summary>
public enum MutationKind
{
    ByteFlip,
    Truncation,
    DeletedRange,
    MissingKey,
    DuplicatedKey,
    TypeSwap,
    HugeNumber,
    NotANumber,
    EscapingPath,
    OddNumber,
    DuplicatedItem,
    ClassSwap,
    Placement,
    Reference,
    Override,
    ExtremeFinite,
}

/// <summary>
/// Names the mutations draw on: the registered classes, the data files of the assets and their undamaged texts
/// (an override reaches into the template a piece places).
/// </summary>
public sealed record MutationVocabulary(IReadOnlyList<string> ClassNames, IReadOnlyList<string> Files, IReadOnlyDictionary<string, string> Texts);

/// <summary>
/// One mutation of a file's text, chosen by <see cref="Kind"/> and made reproducible by <see cref="Seed"/>.
/// Text mutations work on the bytes; the others parse the file, change one node and write it back, with
/// literals that a JSON tree cannot hold (NaN, repeated keys, 1e400) spliced in through a marker.
/// </summary>
public readonly record struct DataMutation(MutationKind Kind, int Seed)
{
    /// <summary>
    /// Stands in the tree as an ordinary string or key, and is replaced in the written text
    /// together with its quotes. The replacement hits each occurrence, so the data itself must not
    /// contain this string.
    /// </summary>
    private const string Marker = "__fuzz_marker__";

    /// <summary>
    /// Kept as text because the literals go into the file verbatim. They step past different
    /// limits: 1e39 is too big for a float but not for a double, 2147483648 is one above the int
    /// maximum, and 4.9e-325 rounds to zero even as a double.
    /// </summary>
    private static readonly string[] HugeNumbers = ["1e400", "-1e400", "1e39", "-3.5e38", "2147483648", "-9223372036854775809", "18446744073709551616", "1" + new string('0', 400), "4.9e-325"];
    /// <summary>
    /// Entries with inner quotes arrive in the file as JSON strings; the bare ones are tokens that
    /// JSON's number grammar does not allow.
    /// </summary>
    private static readonly string[] NotNumbers = ["NaN", "Infinity", "-Infinity", "\"NaN\"", "\"Infinity\"", "nan", "1e", "--1", "0x10", ".5"];
    // Finite, and far past any course or below any size: sizes, masses and speeds that overflow or divide the physics step.
    private static readonly string[] ExtremeFiniteNumbers = ["3e38", "-3e38", "3.4028235e38", "1e-38", "-1e-38", "1e-7", "100001", "-2e5", "1e30", "1.4e-45"];
    private static readonly string[] OddNumbers = ["-1", "0", "-0.0", "1.5", "0.5", "256", "32", "-32768", "1e-50", "100000000"];
    private static readonly string[] EscapingPaths =
    [
        "../escape.json", "/etc/passwd", "templates/../../escape.json", "templates/./cone.json", "templates\\\\cone.json", "",
        " ", "templates/", "C:/windows", "templates//cone.json", "..", "resources/../../x", "templates/cone.json\\u0000",
        "templates/missing.json", "scenes/game.scene.json", "config/game-config.json",
    ];

    /// <summary>
    /// Comments and trailing commas are accepted on reading but not kept, so a tree mutation also
    /// drops them from the result.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public override string ToString() => $"{Kind} #{Seed}";

    /// <summary>
    /// The result can equal the input, for instance when the file has no number to replace, so a
    /// caller cannot take it for granted that the text is damaged. Truncation keeps a prefix of 0
    /// to Length - 1 characters and so loses at least one, while empty text stays empty.
    /// </summary>
    public string Apply(string text, MutationVocabulary vocabulary)
    {
        var random = new Random(Seed);
        return Kind switch
        {
            MutationKind.ByteFlip => FlipBytes(text, random),
            MutationKind.Truncation => text[..random.Next(text.Length)],
            MutationKind.DeletedRange => DeleteRange(text, random),
            _ => MutateTree(text, random, vocabulary),
        };
    }

    private static string FlipBytes(string text, Random random)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length == 0) return text;
        // One to four flips. The XOR value is never zero, so each flip changes its byte, though a
        // later flip may land on the same byte and undo an earlier one.
        for (var n = random.Next(1, 5); n > 0; n--) bytes[random.Next(bytes.Length)] ^= (byte)random.Next(1, 256);
        // Invalid UTF-8 is part of the test: it reaches the reader as replacement characters, as from disk.
        return Encoding.UTF8.GetString(bytes);
    }

    private static string DeleteRange(string text, Random random)
    {
        if (text.Length == 0) return text;
        var start = random.Next(text.Length);
        // Removes 1 to 64 characters, capped at the end of the text: with 100 characters, a start
        // of 90 and a draw of 30, only the last 10 go.
        return text.Remove(start, Math.Min(text.Length - start, random.Next(1, 65)));
    }

    private string MutateTree(string text, Random random, MutationVocabulary vocabulary)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(text, documentOptions: ReadOptions); }
        catch (JsonException) { return text; }
        // The JSON literal null parses to a null node, which offers nothing to change.
        if (root is null) return text;
        var slots = new List<Slot>();
        // The slots describe the tree as it is now. Keys and indexes stay valid only until the
        // first structural change, so each case picks its slot before it edits.
        Collect(root, null, null, -1, slots);
        string? splice = null;
        switch (Kind)
        {
            case MutationKind.MissingKey:
            {
                // Members at any depth count, including those whose value is null.
                var keyed = slots.Where(s => s.Parent is JsonObject).ToList();
                if (keyed.Count == 0) return text;
                var slot = keyed[random.Next(keyed.Count)];
                ((JsonObject)slot.Parent!).Remove(slot.Key!);
                break;
            }
            case MutationKind.DuplicatedKey:
            {
                var keyed = slots.Where(s => s.Parent is JsonObject).ToList();
                if (keyed.Count == 0) return text;
                var slot = keyed[random.Next(keyed.Count)];
                var parent = (JsonObject)slot.Parent!;
                // The repeat gets a value of the same kind or another: both must be refused as a repeated key.
                parent[Marker] = random.Next(2) == 0 ? slot.Node?.DeepClone() : JsonValue.Create(1);
                // A JsonObject cannot hold a key twice, so the repeat is added under the marker
                // and renamed in the text: {"mass":2} becomes {"mass":2,"__fuzz_marker__":2} and
                // then {"mass":2,"mass":2}. Serializing the key supplies its quotes and escapes.
                splice = JsonSerializer.Serialize(slot.Key);
                return Serialize(root).Replace($"\"{Marker}\"", splice, StringComparison.Ordinal);
            }
            case MutationKind.TypeSwap:
                Replace(slots, random, s => true, OtherKind(random));
                break;
            case MutationKind.HugeNumber:
                splice = HugeNumbers[random.Next(HugeNumbers.Length)];
                // The marker goes in as a string and its quotes are replaced with it, which leaves
                // a bare token: {"mass":2} becomes {"mass":"__fuzz_marker__"} and then
                // {"mass":1e400}. Without a number in the file no marker is placed and the splice
                // has no effect.
                Replace(slots, random, IsNumber, JsonValue.Create(Marker));
                break;
            case MutationKind.NotANumber:
                splice = NotNumbers[random.Next(NotNumbers.Length)];
                Replace(slots, random, IsNumber, JsonValue.Create(Marker));
                break;
            case MutationKind.ExtremeFinite:
                splice = ExtremeFiniteNumbers[random.Next(ExtremeFiniteNumbers.Length)];
                Replace(slots, random, IsNumber, JsonValue.Create(Marker));
                break;
            case MutationKind.Override:
            {
                // A placed piece gets an override of one field of its template, of whatever kind, with a value that may not fit it.
                var placed = slots.Where(s => s.Node is JsonObject o && o["place"] is JsonValue v && v.GetValueKind() == JsonValueKind.String).ToList();
                if (placed.Count == 0) return text;
                var piece = (JsonObject)placed[random.Next(placed.Count)].Node!;
                // The place value must match a key of the vocabulary's texts exactly; a piece that
                // names anything else leaves the file as it was.
                if (!vocabulary.Texts.TryGetValue((string)piece["place"]!, out var template)) return text;
                if (OneTemplateField(template, random) is not { } field) return text;
                (var value, splice) = OverrideValue(field.Value, random, vocabulary);
                // The nesting is object path, then class, then field, as in
                // {"Body":{"SomeClass":{"size":1}}}. Assigning it discards overrides the piece
                // already had.
                piece["overrides"] = new JsonObject { [field.Path] = new JsonObject { [field.Class] = new JsonObject { [field.Name] = value } } };
                break;
            }
            case MutationKind.OddNumber:
                splice = OddNumbers[random.Next(OddNumbers.Length)];
                Replace(slots, random, IsNumber, JsonValue.Create(Marker));
                break;
            case MutationKind.EscapingPath:
                // Paths where there are paths, else any string.
                splice = $"\"{EscapingPaths[random.Next(EscapingPaths.Length)]}\"";
                Replace(slots, random, s => IsString(s) && ((string)s.Node!.AsValue()!).Contains('/'), JsonValue.Create(Marker), fallback: IsString);
                break;
            case MutationKind.ClassSwap:
                // The key decides here, not the kind of value under it. The class is drawn without
                // regard to the old one, so it may turn out the same.
                Replace(slots, random, s => s.Key == "class" || s.Key == "component", JsonValue.Create(Pick(vocabulary.ClassNames, random)), fallback: IsString);
                break;
            case MutationKind.Placement:
            {
                // An object becomes a placed copy of some data file: a template, a level, the file itself (a cycle), a scene.
                var objects = slots.Where(s => s.Node is JsonObject o && o.ContainsKey("name")).ToList();
                if (objects.Count == 0) return text;
                var target = (JsonObject)objects[random.Next(objects.Count)].Node!;
                target["place"] = Pick(vocabulary.Files, random);
                if (random.Next(2) == 0) target.Remove("components");
                if (random.Next(3) == 0) target["overrides"] = new JsonObject { [random.Next(2) == 0 ? "." : "Body"] = new JsonObject { [Pick(vocabulary.ClassNames, random)] = new JsonObject() } };
                break;
            }
            case MutationKind.Reference:
            {
                // Built before the search for a field, so its draws are spent even when the file
                // has no component to receive it.
                JsonNode reference = random.Next(4) switch
                {
                    0 => new JsonObject { ["ref"] = PathOfSomeObject(slots, random) },
                    1 => new JsonObject { ["template"] = Pick(vocabulary.Files, random) },
                    2 => new JsonObject { ["template"] = Pick(vocabulary.Files, random), ["path"] = "Body", ["component"] = Pick(vocabulary.ClassNames, random) },
                    _ => new JsonObject { ["asset"] = Pick(vocabulary.Files, random) },
                };
                // Into a component's fields, where references are read.
                var fields = slots.Where(s => s.Parent is JsonObject p && p.Parent is JsonObject c && c.ContainsKey("class") && ReferenceEquals(c["fields"], p)).ToList();
                // Only direct entries of a component's fields object qualify, not values nested
                // deeper inside a field. The chosen entry is overwritten whatever its kind.
                if (fields.Count == 0) return text;
                var slot = fields[random.Next(fields.Count)];
                ((JsonObject)slot.Parent!)[slot.Key!] = reference;
                break;
            }
            case MutationKind.DuplicatedItem:
            {
                var items = slots.Where(s => s.Parent is JsonArray).ToList();
                if (items.Count == 0) return text;
                // The copy is inserted at the original's index and pushes it back by one: copying
                // index 1 of [a, b, c] gives [a, b, b, c]. It has to be a clone, since a node can
                // have only one parent.
                var slot = items[random.Next(items.Count)];
                ((JsonArray)slot.Parent!).Insert(slot.Index, slot.Node?.DeepClone());
                break;
            }
        }
        var written = Serialize(root);
        // Kinds that leave splice null put no marker in the tree, so their text is final as
        // written.
        return splice is null ? written : written.Replace($"\"{Marker}\"", splice, StringComparison.Ordinal);
    }

    /// <summary>Some authored field of a component in a template: the object's path below the root ("." for it), the class, the field, its value.</summary>
    private static (string Path, string Class, string Name, JsonNode? Value)? OneTemplateField(string template, Random random)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(template, documentOptions: ReadOptions); }
        catch (JsonException) { return null; }
        // Only the first entry of the objects array is searched, as the template's root. An absent
        // or empty array gives null, and the caller then leaves the file unchanged.
        if (root?["objects"] is not JsonArray { Count: > 0 } objects || objects[0] is not JsonObject top) return null;
        var found = new List<(string, string, string, JsonNode?)>();
        // Gathers fields depth first. The root is "." and adds nothing to the paths below it, so a
        // child Body is "Body" and its child Wheel is "Body/Wheel". A child without a string name
        // is skipped with its whole subtree, as no path could address it.
        void Visit(JsonObject obj, string path)
        {
            if (obj["components"] is JsonArray components)
            {
                foreach (var component in components.OfType<JsonObject>())
                {
                    // A component counts only with a string class and a fields object, the two
                    // parts an override is keyed by.
                    if (component["class"] is not JsonValue cls || cls.GetValueKind() != JsonValueKind.String || component["fields"] is not JsonObject fields) continue;
                    foreach (var (name, value) in fields) found.Add((path, (string)cls!, name, value));
                }
            }
            if (obj["children"] is not JsonArray children) return;
            foreach (var child in children.OfType<JsonObject>())
                if (child["name"] is JsonValue name && name.GetValueKind() == JsonValueKind.String)
                    Visit(child, path == "." ? (string)name! : $"{path}/{(string)name!}");
        }
        Visit(top, ".");
        return found.Count == 0 ? null : found[random.Next(found.Count)];
    }

    /// <summary>The value an override sets: the template's own with a number made extreme, another kind, a reference, or null.</summary>
    private static (JsonNode? Value, string? Splice) OverrideValue(JsonNode? original, Random random, MutationVocabulary vocabulary)
    {
        switch (random.Next(5))
        {
            case 0:
            {
                var copy = original?.DeepClone() ?? JsonValue.Create(1);
                var slots = new List<Slot>();
                // Replace passes over slots without a parent, so the copy is put in a one-item
                // array. That lets a value that is itself a number be replaced as a whole.
                var holder = new JsonArray(copy);
                Collect(copy, holder, null, 0, slots);
                // A vector such as {"x":1,"y":2} gets the marker in one member; a value with no
                // number in it, such as a string, is replaced entirely.
                Replace(slots, random, IsNumber, JsonValue.Create(Marker), fallback: s => ReferenceEquals(s.Node, copy));
                // Read back from the holder, because the replacement may have taken the copy's
                // place there. The clone has no parent, so the caller can attach it to its own
                // tree.
                return (holder[0]?.DeepClone(), ExtremeFiniteNumbers[random.Next(ExtremeFiniteNumbers.Length)]);
            }
            case 1: return (JsonValue.Create(Marker), HugeNumbers[random.Next(HugeNumbers.Length)]);
            case 2: return (OtherKind(random), null);
            case 3: return (new JsonObject { ["template"] = Pick(vocabulary.Files, random) }, null);
            default: return (null, null);
        }
    }

    /// <summary>
    /// An empty list yields an empty string and uses up no draw.
    /// </summary>
    private static string Pick(IReadOnlyList<string> names, Random random) => names.Count == 0 ? "" : names[random.Next(names.Count)];

    /// <summary>The path of names of some object of the file, as a reference names it, now and then one that is not there.</summary>
    private static string PathOfSomeObject(List<Slot> slots, Random random)
    {
        var named = slots.Where(s => s.Node is JsonObject o && o["name"] is JsonValue).Select(s => (JsonObject)s.Node!).ToList();
        if (named.Count == 0 || random.Next(5) == 0) return "Nowhere/At/All";
        var path = new List<string>();
        // Climbs from the object to the root and puts each name in front, so the path reads from
        // the outermost object inwards, as in "Car/Body/Wheel". The arrays between objects have no
        // name and add nothing.
        for (JsonNode? node = named[random.Next(named.Count)]; node is not null; node = node.Parent)
            if (node is JsonObject o && o["name"] is JsonValue name && name.GetValueKind() == JsonValueKind.String) path.Insert(0, (string)name!);
        return string.Join('/', path);
    }

    private static bool IsNumber(Slot s) => s.Node is JsonValue v && v.GetValueKind() == JsonValueKind.Number;

    private static bool IsString(Slot s) => s.Node is JsonValue v && v.GetValueKind() == JsonValueKind.String;

    /// <summary>
    /// Returns a new node on each call, since a node can sit in only one tree. The null case is
    /// written as JSON null. The current value is not consulted, so a number may be swapped for
    /// another number.
    /// </summary>
    private static JsonNode? OtherKind(Random random) => random.Next(7) switch
    {
        0 => JsonValue.Create("text"),
        1 => JsonValue.Create(3),
        2 => JsonValue.Create(true),
        3 => null,
        4 => new JsonArray(1, 2, 3),
        5 => new JsonObject { ["x"] = 1 },
        _ => new JsonObject(),
    };

    /// <summary>
    /// Changes at most one slot. The root is left out because it has no parent to assign through,
    /// and with no candidate the tree stays as it is and no draw is made.
    /// </summary>
    private static void Replace(List<Slot> slots, Random random, Func<Slot, bool> wanted, JsonNode? value, Func<Slot, bool>? fallback = null)
    {
        var candidates = slots.Where(s => s.Parent is not null && wanted(s)).ToList();
        // The fallback is consulted only when nothing matches the first condition; the two sets
        // are never mixed.
        if (candidates.Count == 0 && fallback is not null) candidates = slots.Where(s => s.Parent is not null && fallback(s)).ToList();
        if (candidates.Count == 0) return;
        var slot = candidates[random.Next(candidates.Count)];
        if (slot.Parent is JsonObject obj) obj[slot.Key!] = value;
        else ((JsonArray)slot.Parent!)[slot.Index] = value;
    }

    /// <summary>
    /// Adds a node before its children, and gives null values a slot too, so that they can be
    /// removed, copied or replaced.
    /// </summary>
    private static void Collect(JsonNode? node, JsonNode? parent, string? key, int index, List<Slot> slots)
    {
        slots.Add(new Slot(node, parent, key, index));
        switch (node)
        {
            case JsonObject obj:
                foreach (var (name, child) in obj.ToList()) Collect(child, obj, name, -1, slots);
                break;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++) Collect(array[i], array, null, i, slots);
                break;
        }
    }

    private static string Serialize(JsonNode root) => root.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    /// <summary>
    /// Key is set for object members and Index for array items; the other is null or -1. The parent
    /// is kept separately because a JSON null is a null Node, which cannot tell where it sits.
    /// </summary>
    private sealed record Slot(JsonNode? Node, JsonNode? Parent, string? Key, int Index);
}
