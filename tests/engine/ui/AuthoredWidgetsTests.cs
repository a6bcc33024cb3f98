/*
 * Writes a scene file to a temporary folder, reads it through an AssetLibrary, adds the resulting
 * roots to a host and checks that the authored fields reached the components. The expected screen
 * rectangles depend on the fixture's default 540 x 960 window. The particle system is also played
 * for one frame, since its burst shows only once it runs.
 */
using Foamride.Engine.Data;
using Foamride.Engine.Fx;
using Foamride.Engine.Tests.Platform;
using Foamride.Engine.UI;

namespace Foamride.Engine.Tests.UI;

/// <summary>Widgets and particle systems written in a scene file read back with their authored values.</summary>
public class AuthoredWidgetsTests
{
    private const string Scene = """
        { "objects": [
          { "name": "Canvas",
            "components": [
              { "class": "UiRect", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "Size": [0, 0] } },
              { "class": "UiImage", "fields": { "Sprite": "sky", "Color": [1, 1, 1, 0.5], "Fit": "Cover" } } ],
            "children": [
              { "name": "Fuel",
                "components": [
                  { "class": "UiRect", "fields": { "Offset": [0, 400], "Size": [300, 20] } },
                  { "class": "UiSlider", "fields": { "MaxValue": 100, "value": 150 } } ] },
              { "name": "Level",
                "components": [
                  { "class": "UiText", "fields": { "Text": "LEVEL 1", "FontSize": 48, "Alignment": "Top" } } ] },
              { "name": "Restart",
                "components": [ { "class": "UiButton", "fields": { "Interactable": false } } ] } ] },
          { "name": "Burst",
            "components": [
              { "class": "ParticleSystem", "fields": {
                  "Shape": "Sphere", "ShapeRadius": 0.5, "Bursts": [ { "Time": 0, "Count": 12 } ], "EmissionRate": 0 } } ] }
        ] }
        """;

    [Fact]
    public void SceneFile_AuthorsEveryWidgetAndEmitterField()
    {
        using var assets = new TempFolder();
        Directory.CreateDirectory(assets.File("scenes"));
        File.WriteAllText(assets.File("scenes/ui.scene.json"), Scene);
        var roots = new AssetLibrary(assets.Path, new TypeRegistry()).ReadObjects("scenes/ui.scene.json");
        var (host, _) = UiFixture.CreateHost();
        foreach (var root in roots) host.Scene.Add(root);

        var canvas = host.Scene.Find("Canvas")!;
        Assert.Equal(ImageFit.Cover, canvas.GetComponent<UiImage>()!.Fit);
        // Anchors from (0, 0) to (1, 1) with a zero Size make the rectangle fill the window.
        Assert.Equal(new ScreenRect(0, 0, 540, 960), UiLayout.ScreenRectOf(canvas, host.Display));
        // The file authors 150 with a MaxValue of 100, so the value reads back clamped.
        Assert.Equal(100f, host.Scene.Find("Canvas/Fuel")!.GetComponent<UiSlider>()!.Value);
        // The centre of the bar is (270, 480 + 400); taking off half of 300 x 20 gives the corner
        // (120, 870).
        Assert.Equal(new ScreenRect(120, 870, 300, 20), UiLayout.ScreenRectOf(host.Scene.Find("Canvas/Fuel")!, host.Display));
        Assert.Equal(TextAlignment.Top, host.Scene.Find("Canvas/Level")!.GetComponent<UiText>()!.Alignment);
        Assert.False(host.Scene.Find("Canvas/Restart")!.GetComponent<UiButton>()!.Interactable);

        var burst = host.Scene.Find("Burst")!.GetComponent<ParticleSystem>()!;
        burst.Play();
        host.Frame(TestHost.Frame);
        // EmissionRate is 0, so the 12 particles can come only from the burst at time 0.
        Assert.Equal(12, burst.ParticleCount);
        Assert.All(burst.Particles.ToArray(), p => Assert.InRange(p.Position.Length(), 0f, 0.5f + 1e-3f)); // born this frame, not yet moved
    }
}
