/*
 * Checks how WorldBuilder sorts mesh renderers into its opaque, translucent and shadow batches.
 * The tests make small scene objects with Renderer, pass them to Build with the shared View, and
 * read the batches and the drawn and culled counts.
 */
using System.Numerics;
using Foamride.Desktop.Render;
using Foamride.Engine;
using Foamride.Engine.Render;

namespace Foamride.Desktop.Tests.Render;

public class WorldBuilderTests
{
    /// <summary>
    /// The camera stands 3 up at z = -10, looks along +Z and tilts 0.2 radians down.
    /// </summary>
    private static readonly CameraView View = new(new Vector3(0, 3, -10), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f),
        false, 60, 5, 0.3f, 200, 540f / 960f);

    private static MeshRenderer Renderer(Primitive primitive, Vector3 position, Vector3 scale, Color color, bool shadow = false)
    {
        var obj = new SceneObject(primitive.ToString());
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.Primitive = primitive;
        r.MainColor = color;
        r.CastsBlobShadow = shadow;
        return r;
    }

    /// <summary>
    /// Spans x from -4 to 4 and z from -10 to 50, with its top at y = 0, so heights in the shadow
    /// test are heights above the road.
    /// </summary>
    private static MeshRenderer Road() => Renderer(Primitive.Box, new Vector3(0, -0.5f, 20), new Vector3(8, 1, 60), Color.Gray);

    [Fact]
    public void Renderers_GoToTheirBatch_AndUnseenOnesAreSkipped()
    {
        var builder = new WorldBuilder();
        builder.Build(
        [
            Road(),
            Renderer(Primitive.Sphere, new Vector3(0, 1, 5), Vector3.One, Color.Red),
            Renderer(Primitive.Sphere, new Vector3(0, 1, 6), Vector3.One, Color.Blue.WithAlpha(0.5f)),
            Renderer(Primitive.Sphere, new Vector3(0, 1, 7), Vector3.One, Color.Green.WithAlpha(0)),
            Renderer(Primitive.Box, new Vector3(0, 1, -30), Vector3.One, Color.Red),
            Renderer(Primitive.Box, new Vector3(60, 1, 5), Vector3.One, Color.Red),
        ], View);

        var box = PrimitiveShape.Of(Primitive.Box).VertexCount;
        var sphere = PrimitiveShape.Of(Primitive.Sphere).VertexCount;
        // The road and the red sphere are opaque, the half-clear blue one translucent. The green
        // one with alpha 0 counts as neither drawn nor culled; the two culled boxes lie behind the
        // camera and far to its side.
        Assert.Equal(box + sphere, builder.Opaque.VertexCount);
        Assert.Equal(sphere, builder.Translucent.VertexCount);
        Assert.Equal(3, builder.DrawnCount);
        Assert.Equal(2, builder.CulledCount);
    }

    [Fact]
    public void ABigObjectWhoseCentreIsBehindTheCamera_IsStillDrawn()
    {
        var builder = new WorldBuilder();
        // The box runs from z = -32 to 8, so its front part passes under the camera and into view.
        builder.Build([Renderer(Primitive.Box, new Vector3(0, -0.5f, -12), new Vector3(8, 1, 40), Color.Gray)], View);
        Assert.Equal(1, builder.DrawnCount);
    }

    /// <summary>
    /// An offset of 6 is past the road's edge at x = 4, so no ground lies below to catch the
    /// shadow.
    /// </summary>
    public static TheoryData<float, float, bool> Casters => new()
    {
        // caster height above the road, sideways offset, shadow expected
        { 0f, 0f, true },
        { 1.5f, 2f, true },
        { 0f, 6f, false },
        { WorldBuilder.ShadowFadeHeight + 0.5f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Casters))]
    public void BlobShadow_LiesOnTheGroundBelowTheCaster(float height, float sideways, bool expected)
    {
        var builder = new WorldBuilder();
        // The seat is 0.6 tall and the wheel 0.1, so both have their underside exactly at the
        // given height, from which the fade is reckoned.
        var seat = Renderer(Primitive.Box, new Vector3(sideways, height + 0.3f, 5), new Vector3(0.6f), Color.Black, shadow: true);
        var wheel = Renderer(Primitive.Sphere, new Vector3(sideways, height + 0.05f, 5), new Vector3(0.1f), Color.Black);
        builder.Build([Road(), seat, wheel], View);

        if (!expected)
        {
            Assert.Equal(0, builder.Shadows.VertexCount);
            return;
        }
        var chunk = builder.Shadows.Chunks[0];
        // The disc's first vertex is its middle, and the next one lies on the rim.
        var centre = chunk.Positions[0];
        Assert.Equal(sideways, centre.X, 3);
        Assert.Equal(5, centre.Z, 3);
        Assert.InRange(centre.Y, 0f, 0.05f);
        Assert.All(chunk.Positions.Take(chunk.VertexCount), p => Assert.Equal(centre.Y, p.Y, 4));
        // Darkest in the middle, clear at the rim, lighter the higher the caster.
        var expectedAlpha = 255 * WorldBuilder.ShadowAlpha * (1 - height / WorldBuilder.ShadowFadeHeight);
        // At height 0 the middle has the full ShadowAlpha; halfway to ShadowFadeHeight it has
        // half.
        Assert.Equal(expectedAlpha, chunk.Colors[0].A, 0);
        Assert.Equal(0, chunk.Colors[1].A);
    }
}
