/*
 * Loads the JSON model templates through one shared AssetLibrary and measures the result. The size
 * check walks the mesh renderers, moves the points of their primitives into world space and
 * compares the enclosing box with the table. The other tests look up named children to check the
 * chair's wheel base and shadow caster, and the order and brightness of the traffic lights.
 */
using System.Numerics;
using Foamride.Desktop.Render;
using Foamride.Engine;
using Foamride.Engine.Data;
using Foamride.Engine.Render;

namespace Foamride.Desktop.Tests.Models;

/// <summary>The model templates under assets/templates: they load strictly and keep the sizes and origins their files state.</summary>
public class ModelTemplateTests
{
    /// <summary>
    /// Static and lazy, because xUnit makes a new instance of the class for each test case and
    /// would otherwise rebuild the library each time.
    /// </summary>
    private static readonly Lazy<AssetLibrary> Library = new(() => new AssetLibrary(TestAssets.Repository, new TypeRegistry()));

    public static TheoryData<string, float, float, float> Models => new()
    {
        // template, lowest point, highest point (world units, origin at 0), widest half width
        { "chair", 0f, 1.25f, 0.36f },
        { "rider", -0.43f, 0.92f, 0.55f },
        { "fire-extinguisher", 0f, 0.73f, 0.2f },
        { "traffic-lights", 0f, 3.93f, 0.35f },
        { "cone", 0f, 0.74f, 0.23f },
        { "barrier", 0f, 1.13f, 1.0f },
        { "crate", 0f, 0.9f, 0.5f },
        { "finish-arch", 0f, 5.2f, 4.65f },
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void Model_StandsWhereItsFileSays(string name, float bottom, float top, float halfWidth)
    {
        var model = Library.Value.LoadTemplate($"templates/{name}.json");
        var renderers = model.GetComponentsInChildren<MeshRenderer>();
        Assert.True(renderers.Count >= 3, $"{name} has {renderers.Count} parts");
        Assert.All(renderers, r => Assert.Equal(1f, r.MainColor.A));

        // The bounds start inside out, so the first point replaces both.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            var world = r.Transform.LocalToWorld;
            // Points are transformed one by one, so a rotated part counts with its true reach.
            foreach (var p in PrimitiveShape.Of(r.Primitive).Positions)
            {
                var w = Vector3.Transform(p, world);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        Assert.Equal(bottom, min.Y, 0.02f);
        Assert.Equal(top, max.Y, 0.03f);
        // The width is the farthest reach from the origin along X or Z, not half the total width:
        // a model from x = -0.2 to 0.36 counts as 0.36.
        Assert.Equal(halfWidth, MathF.Max(MathF.Max(-min.X, max.X), MathF.Max(-min.Z, max.Z)), 0.05f);
    }

    [Fact]
    public void Chair_HasASpinningWheelBase_AndCastsItsShadowFromTheSeat()
    {
        var chair = Library.Value.LoadTemplate("templates/chair.json");
        var spinner = chair.Transform.Find("WheelBase")!.SceneObject.GetComponent<Spinner>();
        Assert.NotNull(spinner);
        Assert.NotEqual(0f, spinner.DegreesPerSecond);
        Assert.Equal(5, chair.Transform.Find("WheelBase")!.Children.Count(c => c.SceneObject.Name.StartsWith("Caster", StringComparison.Ordinal)));
        var casters = chair.GetComponentsInChildren<MeshRenderer>().Where(r => r.CastsBlobShadow).ToList();
        // Assert.Single fails on no caster as well as on two, so the seat must be the one part
        // that casts.
        Assert.Equal("Seat", Assert.Single(casters).Name);
    }

    [Fact]
    public void TrafficLights_HaveThreeUnlitLamps_WithOnlyRedLit()
    {
        var lights = Library.Value.LoadTemplate("templates/traffic-lights.json");
        var lamps = new[] { "RedLight", "YellowLight", "GreenLight" }
            .Select(n => lights.Transform.Find(n)!.SceneObject.GetComponent<MeshRenderer>()!).ToArray();
        Assert.All(lamps, l => Assert.True(l.Unlit));
        float Brightness(MeshRenderer r) => r.MainColor.R + r.MainColor.G + r.MainColor.B;
        // Red must be more than twice as bright as either other lamp: if its channels sum to 1.2,
        // the others must stay below 0.6.
        Assert.True(Brightness(lamps[0]) > 2 * Brightness(lamps[1]) && Brightness(lamps[0]) > 2 * Brightness(lamps[2]));
        // Top to bottom: red, yellow, green.
        Assert.True(lamps[0].Transform.Position.Y > lamps[1].Transform.Position.Y && lamps[1].Transform.Position.Y > lamps[2].Transform.Position.Y);
    }
}
