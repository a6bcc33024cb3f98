using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Foamride.Engine.UI;

/// <summary>
/// The active widgets as JSON, in draw order, for checking a run from outside:
/// <c>{"width":540,"height":960,"scale":1,"widgets":[{"name","path","kind","text","value","rect":{x,y,width,height}}, ...]}</c>.
/// Rectangles are screen pixels; "text" is a text's string or a button's label (its first active child text),
/// "value" a slider's value; buttons add "interactable", images "sprite".
/// </summary>
public static class UiDump
{
    private static readonly JsonWriterOptions Options = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Writes the dump to <paramref name="path"/> through a temporary file, so a reader never sees half of it.</summary>
    public static void Write(Host host, string path)
    {
        var full = Path.GetFullPath(path);
        var temporary = full + ".tmp";
        File.WriteAllText(temporary, ToJson(host));
        File.Move(temporary, full, overwrite: true);
    }

    public static string ToJson(Host host)
    {
        var views = new List<WidgetView>();
        UiService.Of(host).CollectDrawList(views);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, Options))
        {
            json.WriteStartObject();
            json.WriteNumber("width", host.Display.Width);
            json.WriteNumber("height", host.Display.Height);
            json.WriteNumber("scale", Round(UiLayout.ScaleFor(host.Display)));
            json.WriteStartArray("widgets");
            foreach (var view in views) WriteWidget(json, view);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteWidget(Utf8JsonWriter json, WidgetView view)
    {
        var widget = view.Widget;
        json.WriteStartObject();
        json.WriteString("name", widget.Name);
        json.WriteString("path", PathOf(widget.SceneObject));
        json.WriteString("kind", widget.Kind);
        var text = widget switch
        {
            UiText t => t.Text,
            UiButton b => b.SceneObject.GetComponentInChildren<UiText>()?.Text,
            _ => null,
        };
        if (text is null) json.WriteNull("text");
        else json.WriteString("text", text);
        if (widget is UiSlider slider) json.WriteNumber("value", slider.Value);
        else json.WriteNull("value");
        if (widget is UiButton button) json.WriteBoolean("interactable", button.Interactable);
        if (widget is UiImage image) json.WriteString("sprite", image.Sprite);
        json.WriteStartObject("rect");
        json.WriteNumber("x", Round(view.Rect.X));
        json.WriteNumber("y", Round(view.Rect.Y));
        json.WriteNumber("width", Round(view.Rect.Width));
        json.WriteNumber("height", Round(view.Rect.Height));
        json.WriteEndObject();
        json.WriteEndObject();
    }

    private static double Round(float value) => Math.Round(value, 2);

    private static string PathOf(SceneObject obj) => obj.Parent is { } parent ? $"{PathOf(parent)}/{obj.Name}" : obj.Name;
}
