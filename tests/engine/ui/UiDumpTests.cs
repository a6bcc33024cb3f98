/*
 * Builds a small screen with each kind of widget, writes it out with UiDump and reads the JSON
 * back. The checks cover the order of the entries, the properties of each kind and rectangles in
 * window pixels rather than canvas units.
 */
using System.Numerics;
using System.Text.Json;
using Foamride.Engine.UI;

namespace Foamride.Engine.Tests.UI;

public class UiDumpTests
{
    [Fact]
    public void Dump_ListsActiveWidgetsWithKindTextValueAndScreenRectangle()
    {
        // Twice the 540 x 960 canvas, so the dump's scale is 2.
        var (host, _) = UiFixture.CreateHost(1080, 1920);
        var screen = UiFixture.Rect("GameScreen", new Vector2(540, 960));
        screen.AddComponent<UiImage>().Sprite = "sky";
        var level = UiFixture.Rect("Level", new Vector2(200, 50), new Vector2(0, -300), screen.Transform);
        level.AddComponent<UiText>().Text = "LEVEL 3";
        var fuel = UiFixture.Rect("Fuel", new Vector2(300, 20), new Vector2(0, 400), screen.Transform);
        var gauge = fuel.AddComponent<UiSlider>();
        gauge.MaxValue = 100;
        gauge.Value = 37;
        var restart = UiFixture.Rect("RestartButton", new Vector2(200, 80), parent: screen.Transform);
        restart.AddComponent<UiButton>();
        // The label has its own entry in the dump, and its text is also reported as the text of
        // the button above it.
        var label = new SceneObject("Label");
        label.AddComponent<UiText>().Text = "RESTART";
        label.Transform.SetParent(restart.Transform, keepWorldPose: false);
        var hidden = UiFixture.Rect("Hidden", new Vector2(10, 10), parent: screen.Transform);
        hidden.AddComponent<UiText>();
        hidden.SetActive(false);
        host.Scene.Add(screen);

        // A new GUID in the name keeps concurrent runs from sharing a file; the finally block
        // deletes it even when a check fails.
        var path = Path.Combine(Path.GetTempPath(), $"ui-dump-{Guid.NewGuid():N}.json");
        try
        {
            UiDump.Write(host, path);
            using var dump = JsonDocument.Parse(File.ReadAllText(path));
            var root = dump.RootElement;
            Assert.Equal(2, root.GetProperty("scale").GetDouble());
            var widgets = root.GetProperty("widgets").EnumerateArray().ToList();

            // Parents come before children, and the hidden text is absent.
            Assert.Equal(["image", "text", "slider", "button", "text"], widgets.Select(w => w.GetProperty("kind").GetString()));
            Assert.Equal("sky", widgets[0].GetProperty("sprite").GetString());
            Assert.Equal("LEVEL 3", widgets[1].GetProperty("text").GetString());
            Assert.Equal("GameScreen/Level", widgets[1].GetProperty("path").GetString());
            Assert.Equal(37, widgets[2].GetProperty("value").GetDouble());
            // A slider still has the text property, with a JSON null in it.
            Assert.Equal(JsonValueKind.Null, widgets[2].GetProperty("text").ValueKind);
            Assert.Equal("RESTART", widgets[3].GetProperty("text").GetString());
            Assert.True(widgets[3].GetProperty("interactable").GetBoolean());
            var rect = widgets[3].GetProperty("rect");
            // On the canvas the button's corner is (270 - 100, 480 - 40) = (170, 440); position
            // and size are then doubled.
            Assert.Equal([340.0, 880.0, 400.0, 160.0], new[] { "x", "y", "width", "height" }.Select(k => rect.GetProperty(k).GetDouble()));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
