/*
 * Checks how WorldBuilder sorts mesh renderers into its Opaque, Translucent and Shadows batches
 * for one fixed camera. A test makes scene objects through Renderer, passes them to Build with
 * View, then reads the batches and the drawn and culled counts. Expected vertex counts come mostly
 * from Sent, which lays the same shape in a batch of its own, so they follow the shape's geometry
 * instead of being written out.
 */
using System.Numerics;
using Foamride.Desktop.Render;
using Foamride.Engine;
using Foamride.Engine.Render;

namespace Foamride.Desktop.Tests.Render;

public class WorldBuilderTests
{
    /// <summary>
    /// The camera stands at height 3 and z = -10, looking along +Z and tilted down by 0.2 radians,
    /// about 11 degrees. Positions in the tests are chosen against this view, so moving it changes
    /// which objects and faces are seen.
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

    /// <summary>Vertices a renderer's shape sends from where <see cref="View"/> stands: those of the faces turned to it.</summary>
    private static int Sent(MeshRenderer r)
    {
        var batch = new GeometryBatch();
        // The colour is arbitrary, as only vertices are counted. Frustum culling and alpha play no
        // part here, so a test must decide itself whether the renderer is drawn at all.
        batch.Add(PrimitiveShape.Of(r.Primitive), r.Transform.LocalToWorld, new Rgba8(1, 1, 1, 255), unlit: false, View.Viewer);
        return batch.VertexCount;
    }

    /// <summary>
    /// The top lies at y = 0 (centre -0.5 plus half the height of 1), and the road spans x from -4
    /// to 4. The shadow tests measure height and sideways offset from this.
    /// </summary>
    private static MeshRenderer Road() => Renderer(Primitive.Box, new Vector3(0, -0.5f, 20), new Vector3(8, 1, 60), Color.Gray);

    [Fact]
    public void Renderers_GoToTheirBatch_AndUnseenOnesAreSkipped()
    {
        var builder = new WorldBuilder();
        var road = Road();
        var red = Renderer(Primitive.Sphere, new Vector3(0, 1, 5), Vector3.One, Color.Red);
        var blue = Renderer(Primitive.Sphere, new Vector3(0, 1, 6), Vector3.One, Color.Blue.WithAlpha(0.5f));
        builder.Build(
        [
            road,
            red,
            blue,
            Renderer(Primitive.Sphere, new Vector3(0, 1, 7), Vector3.One, Color.Green.WithAlpha(0)),
            Renderer(Primitive.Box, new Vector3(0, 1, -30), Vector3.One, Color.Red),
            Renderer(Primitive.Box, new Vector3(60, 1, 5), Vector3.One, Color.Red),
        ], View);

        Assert.Equal(Sent(road) + Sent(red), builder.Opaque.VertexCount);
        Assert.Equal(Sent(blue), builder.Translucent.VertexCount);
        // Road, red and blue are drawn; the box behind the camera and the one far to the side are
        // culled. The sphere with zero alpha counts as neither, so the two counts add up to five
        // of the six renderers.
        Assert.Equal(3, builder.DrawnCount);
        Assert.Equal(2, builder.CulledCount);
    }

    [Fact]
    public void OnlyTheFacesTurnedToTheCamera_AreSent()
    {
        // The camera stands above and in front of a box straight ahead: it sees the top and the front, two
        // triangles each; the sides, the back and the bottom face away.
        var builder = new WorldBuilder();
        builder.Build([Renderer(Primitive.Box, new Vector3(0, 1, 5), Vector3.One, Color.Red)], View);
        Assert.Equal(4, builder.Opaque.TriangleCount);
        // Faces do not share corners, so two visible faces bring four vertices each.
        Assert.Equal(8, builder.Opaque.VertexCount);
    }

    [Fact]
    public void ABigObjectWhoseCentreIsBehindTheCamera_IsStillDrawn()
    {
        var builder = new WorldBuilder();
        // The box runs from z = -32 to 8 with its centre at -12, two units behind the camera at
        // -10. Culling by the centre alone would lose the part in front.
        builder.Build([Renderer(Primitive.Box, new Vector3(0, -0.5f, -12), new Vector3(8, 1, 40), Color.Gray)], View);
        Assert.Equal(1, builder.DrawnCount);
    }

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
        // Half the seat's height of 0.6 is added, so its underside sits exactly at the given
        // height.
        var seat = Renderer(Primitive.Box, new Vector3(sideways, height + 0.3f, 5), new Vector3(0.6f), Color.Black, shadow: true);
        // The wheel casts no shadow and overlaps the seat. Its top is at height + 0.1, so with
        // height 0 a shadow laid on it instead of the road would miss the 0 to 0.05 range checked
        // below.
        var wheel = Renderer(Primitive.Sphere, new Vector3(sideways, height + 0.05f, 5), new Vector3(0.1f), Color.Black);
        builder.Build([Road(), seat, wheel], View);

        if (!expected)
        {
            Assert.Equal(0, builder.Shadows.VertexCount);
            return;
        }
        var chunk = builder.Shadows.Chunks[0];
        var centre = chunk.Positions[0];
        Assert.Equal(sideways, centre.X, 3);
        Assert.Equal(5, centre.Z, 3);
        Assert.InRange(centre.Y, 0f, 0.05f);
        Assert.All(chunk.Positions.Take(chunk.VertexCount), p => Assert.Equal(centre.Y, p.Y, 4));
        // Darkest in the middle, clear at the rim, lighter the higher the caster.
        var expectedAlpha = 255 * WorldBuilder.ShadowAlpha * (1 - height / WorldBuilder.ShadowFadeHeight);
        // The alpha falls in a straight line from its full value on the ground to zero at
        // ShadowFadeHeight, and is compared as a whole number because colours are stored in bytes.
        Assert.Equal(expectedAlpha, chunk.Colors[0].A, 0);
        Assert.Equal(0, chunk.Colors[1].A);
    }

    /// <summary>
    /// The batch follows from colour alpha times opacity. An opacity above 1 or one that is not a
    /// number must still give a solid object, and a product of 0 lays nothing.
    /// </summary>
    public static TheoryData<float, float, string> Opacities => new()
    {
        // colour alpha, opacity, batch the renderer lands in
        { 1f, 1f, "opaque" },
        { 1f, 0.3f, "see-through" },
        { 0.5f, 1f, "see-through" },
        { 1f, 0f, "none" },
        { 1f, 2f, "opaque" },
        { 1f, float.NaN, "opaque" },
    };

    [Theory]
    [MemberData(nameof(Opacities))]
    public void Opacity_ScalesTheDrawnAlpha_WithoutTouchingTheColour(float alpha, float opacity, string expected)
    {
        var builder = new WorldBuilder();
        var r = Renderer(Primitive.Box, new Vector3(0, 1, 5), Vector3.One, Color.Red.WithAlpha(alpha));
        r.Opacity = opacity;
        builder.Build([r], View);

        var box = Sent(r);
        // Both batches are checked in each case, so a renderer laid in two of them fails, and
        // "none" requires both to be empty.
        Assert.Equal(expected == "opaque" ? box : 0, builder.Opaque.VertexCount);
        Assert.Equal(expected == "see-through" ? box : 0, builder.Translucent.VertexCount);
        Assert.Equal(alpha, r.MainColor.A);
        if (expected == "see-through")
            Assert.InRange(builder.Translucent.Chunks[0].Colors[0].A, 255 * alpha * opacity - 1, 255 * alpha * opacity + 1);
    }

    [Fact]
    public void SeeThroughRenderers_AreLaidFarthestFirst_WhateverTheirOrderInTheScene()
    {
        // Drawn without depth writes, a near one laid first would be painted over by one behind it.
        var builder = new WorldBuilder();
        var near = Renderer(Primitive.Box, new Vector3(0, 1, 2), Vector3.One, Color.Red.WithAlpha(0.5f));
        var middle = Renderer(Primitive.Box, new Vector3(0, 1, 8), Vector3.One, Color.Green.WithAlpha(0.5f));
        var far = Renderer(Primitive.Box, new Vector3(0, 1, 20), Vector3.One, Color.Blue.WithAlpha(0.5f));
        // The scene order is neither sorted nor the reverse of a sorted order, so keeping it or
        // merely turning it round would both fail.
        builder.Build([near, far, middle], View);

        // The three boxes stand straight ahead, so each shows the same faces: its top and its front.
        var box = Sent(near);
        Assert.Equal(3 * box, builder.Translucent.VertexCount);
        var chunk = builder.Translucent.Chunks[0];
        // Cuts the vertices into three runs of one box each, in the order laid, and takes each
        // run's mean depth.
        var laid = Enumerable.Range(0, 3).Select(i => chunk.Positions.Skip(i * box).Take(box).Average(p => p.Z)).ToArray();
        // Rounding is needed because only the top and front are sent: the front lies 0.5 nearer
        // than the centre, which pulls the mean 0.25 forward, so 19.75, 7.75 and 1.75 become 20, 8
        // and 2.
        Assert.Equal([20f, 8f, 2f], laid.Select(z => MathF.Round(z)));
    }
}
