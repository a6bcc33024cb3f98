using System.Numerics;
using System.Text.Json;
using Foamride.Engine.Platform;
using Foamride.Engine.UI;
using Microsoft.Extensions.Logging;

namespace Foamride.Engine.Input;

/// <summary>
/// The pointer played from a script, one JSON object per line:
/// <c>{"frame":30,"held":true,"x":270,"y":700}</c> sets the button and/or the position from that frame on
/// (x, y in reference-canvas pixels, mapped proportionally onto the display: (540, 960) is the bottom-right
/// corner of any window); <c>{"frame":90,"click":"RestartButton"}</c> presses on the centre of the active UI
/// object of that name in frame 90 and releases there in frame 91; the pointer must be up since an earlier
/// frame, or the press would not be one. <c>{"frame":120,"key":"R"}</c> presses a key in frame 120 (a name
/// of <see cref="KeyNames"/>; the game hears it through <see cref="Host.Keys"/> when the script is its key source
/// too). A line's state holds until a later line changes it. Frames count from 1 (the host's first frame). A
/// click on a name that no active UI object has is logged and skipped.
/// </summary>
public sealed class ScriptedPointer : IPointerSource, IKeySource
{
    private const string Example = """a JSON object such as {"frame":30,"held":true,"x":270,"y":700} or {"frame":90,"click":"RestartButton"}""";

    private readonly Host host;
    private readonly string file;
    private readonly List<Step> steps;
    private readonly List<Step> keys;
    private int next;
    private int nextKey;
    private bool held;
    private Vector2 referencePosition;
    private Vector2? clickPosition;
    private long releaseFrame = -1;

    private ScriptedPointer(Host host, string file, List<Step> steps)
    {
        this.host = host;
        this.file = file;
        this.steps = steps.Where(s => s.Key is null).ToList();
        keys = steps.Where(s => s.Key is not null).ToList();
    }

    /// <summary>The frame of the script's last change (a final click's release and key presses included); the state after it holds for good.</summary>
    public long LastFrame => Math.Max(
        steps.Count == 0 ? 0 : steps[^1].Frame + (steps[^1].Click is null ? 0 : 1),
        keys.Count == 0 ? 0 : keys[^1].Frame);

    /// <summary>Far more than any script needs (a line a frame for hours is a few megabytes).</summary>
    public const long MaxScriptBytes = 64L << 20;

    /// <summary>
    /// Reads a script file. Throws <see cref="ScriptFormatException"/> for the first bad line, and the errors of
    /// <see cref="RegularFile.ReadAllBytes"/> for a file that cannot be read (missing, unreadable, a folder, a
    /// named pipe or anything else that is not a regular file, or too large); a named pipe is refused, not waited on.
    /// </summary>
    public static ScriptedPointer Load(string path, Host host) =>
        Parse(RegularFile.ReadAllText(path, MaxScriptBytes), Path.GetFileName(path), host);

    /// <summary>Reads a script from text; <paramref name="fileName"/> names it in error messages.</summary>
    public static ScriptedPointer Parse(string text, string fileName, Host host)
    {
        var steps = new List<Step>();
        var lineNumber = 0;
        long earliest = 0;
        // The script alone decides when the pointer is held: a click must start from the pointer up, or it
        // would press nothing.
        var held = false;
        var heldLine = 0;
        long releasedAt = -1;
        using var reader = new StringReader(text);
        for (var line = reader.ReadLine(); line is not null; line = reader.ReadLine())
        {
            lineNumber++;
            if (string.IsNullOrWhiteSpace(line)) continue;
            var step = ParseLine(line, fileName, lineNumber);
            if (step.Frame < earliest)
            {
                var previous = steps[^1];
                throw new ScriptFormatException(fileName, lineNumber, previous.Click is null
                    ? $"frame {earliest} or later (lines are in frame order), got {step.Frame}"
                    : $"frame {earliest} or later after the click of frame {previous.Frame} (it releases in frame {previous.Frame + 1}), got {step.Frame}");
            }
            if (step.Click is not null && (held || releasedAt == step.Frame))
                throw new ScriptFormatException(fileName, lineNumber,
                    $"\"click\" with the pointer up since an earlier frame (line {heldLine} holds it; release it on a frame before {step.Frame})");
            if (step.Click is not null)
            {
                releasedAt = step.Frame + 1;
            }
            else if (step.Held is { } h)
            {
                if (held && !h) releasedAt = step.Frame;
                if (h && !held) heldLine = lineNumber;
                held = h;
            }
            earliest = step.Click is null ? step.Frame : step.Frame + 2;
            steps.Add(step);
        }
        return new ScriptedPointer(host, fileName, steps);
    }

    public void Sample(long frame, ISet<string> wentDown)
    {
        // A key line for a frame already gone (the script was given late) is dropped, not pressed late.
        for (; nextKey < keys.Count && keys[nextKey].Frame <= frame; nextKey++)
            if (keys[nextKey].Frame == frame) wentDown.Add(keys[nextKey].Key!);
    }

    public PointerSample Sample(long frame)
    {
        if (clickPosition is not null && frame >= releaseFrame)
        {
            // The release of a click lands where the press did, then the position follows the script again.
            held = false;
            clickPosition = null;
        }
        while (next < steps.Count && steps[next].Frame <= frame) Apply(steps[next++], frame);
        var display = host.Display;
        var position = clickPosition ?? referencePosition * new Vector2(display.Width / (float)Display.ReferenceWidth, display.Height / (float)Display.ReferenceHeight);
        return new PointerSample(held, position);
    }

    private void Apply(Step step, long frame)
    {
        if (step.Click is null)
        {
            if (step.Held is { } h) held = h;
            if (step.Position is { } p) referencePosition = p;
            return;
        }
        var target = FindActiveUiObject(step.Click);
        if (target is null)
        {
            host.Log.LogError("Scripted click in frame {Frame} ({File}:{Line}): no active UI object is named '{Name}'; the click is skipped.",
                frame, file, step.Line, step.Click);
            return;
        }
        held = true;
        var centre = UiLayout.ScreenRectOf(target, host.Display).Center;
        clickPosition = centre;
        releaseFrame = frame + 1;
        referencePosition = ToReference(centre);
    }

    private Vector2 ToReference(Vector2 screen)
    {
        var display = host.Display;
        return display.Width > 0 && display.Height > 0
            ? screen * new Vector2(Display.ReferenceWidth / (float)display.Width, Display.ReferenceHeight / (float)display.Height)
            : screen;
    }

    /// <summary>The first active object with that name that has a widget or a UI rectangle, in hierarchy order.</summary>
    private SceneObject? FindActiveUiObject(string name)
    {
        var roots = host.Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (Find(roots[i], name) is { } found) return found;
        return null;
    }

    private static SceneObject? Find(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name && (obj.GetComponent<Widget>() is not null || obj.GetComponent<UiRect>() is not null)) return obj;
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            if (Find(t.GetChild(i).SceneObject, name) is { } found) return found;
        return null;
    }

    private static Step ParseLine(string line, string file, int number)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(line);
        }
        catch (JsonException e)
        {
            throw new ScriptFormatException(file, number, $"{Example} ({e.Message})");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ScriptFormatException(file, number, $"{Example}, got {root.ValueKind}");
            long? frame = null;
            bool? held = null;
            float? x = null, y = null;
            string? click = null;
            string? key = null;
            foreach (var property in root.EnumerateObject())
            {
                var value = property.Value;
                switch (property.Name)
                {
                    case "frame":
                        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out var f) || f < 0)
                            throw new ScriptFormatException(file, number, $"\"frame\" as a whole number of 0 or more, got {value.GetRawText()}");
                        frame = f;
                        break;
                    case "held":
                        if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                            throw new ScriptFormatException(file, number, $"\"held\" as true or false, got {value.GetRawText()}");
                        held = value.GetBoolean();
                        break;
                    case "x" or "y":
                        if (value.ValueKind != JsonValueKind.Number || !float.IsFinite(value.GetSingle()))
                            throw new ScriptFormatException(file, number, $"\"{property.Name}\" as a number of reference pixels, got {value.GetRawText()}");
                        if (property.Name == "x") x = value.GetSingle();
                        else y = value.GetSingle();
                        break;
                    case "click":
                        if (value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(value.GetString()))
                            throw new ScriptFormatException(file, number, $"\"click\" as the name of a UI object, got {value.GetRawText()}");
                        click = value.GetString();
                        break;
                    case "key":
                        if (value.ValueKind != JsonValueKind.String || !KeyNames.IsKnown(value.GetString()!))
                            throw new ScriptFormatException(file, number, $"\"key\" as a key name (a letter, a digit, F1 to F12 or {string.Join(", ", KeyNames.Named)}), got {value.GetRawText()}");
                        key = KeyNames.Normalise(value.GetString()!);
                        break;
                    default:
                        throw new ScriptFormatException(file, number, $"only \"frame\", \"held\", \"x\", \"y\", \"click\" or \"key\", got \"{property.Name}\"");
                }
            }
            if (frame is null) throw new ScriptFormatException(file, number, "a \"frame\" number");
            if (x.HasValue != y.HasValue) throw new ScriptFormatException(file, number, "both \"x\" and \"y\", or neither");
            if (click is not null && (held is not null || x is not null || key is not null))
                throw new ScriptFormatException(file, number, "\"click\" alone (with its \"frame\"), without \"held\", \"x\", \"y\" or \"key\"");
            if (key is not null && (held is not null || x is not null))
                throw new ScriptFormatException(file, number, "\"key\" alone (with its \"frame\"), without \"held\", \"x\" or \"y\"");
            if (click is null && key is null && held is null && x is null)
                throw new ScriptFormatException(file, number, "\"held\", \"x\" and \"y\", \"click\" or \"key\" besides the frame");
            return new Step(frame.Value, number, held, x is null ? null : new Vector2(x.Value, y!.Value), click, key);
        }
    }

    private readonly record struct Step(long Frame, int Line, bool? Held, Vector2? Position, string? Click, string? Key);
}
