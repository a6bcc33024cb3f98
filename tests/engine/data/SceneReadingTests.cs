/*
 * Reads the fixture files copied beside the tests and compares the resulting objects with values
 * known from those files, so a change in a fixture needs the same change here. Some tests enter a
 * scene through a Host, which also runs component callbacks; others read objects, templates and
 * assets straight from an AssetLibrary. Many checks compare instances, and these hold only within
 * one library, so each test keeps the one it starts with.
 */
using System.Numerics;
using Foamride.Engine.Data;
using Foamride.Engine.Render;
using Foamride.Engine.Tests.Data.Left;

namespace Foamride.Engine.Tests.Data;

public class SceneReadingTests
{
    private const float Tolerance = 1e-4f;

    [Fact]
    public void SimpleScene_LoadsThroughTheHost_WithPosesAndFields()
    {
        var host = new Host(new HostOptions { ThrowCallbackErrors = true })
        {
            // The list holds one scene, so index 0 below selects it.
            Scenes = new SceneRegistry(Fixtures.Library(), ["scenes/simple.scene.json"]),
        };
        host.LoadSceneNow(0);

        Assert.Equal("simple", host.Scene.Name);
        var camera = host.Scene.FindFirst<Camera>()!;
        Assert.Equal(50f, camera.FieldOfView);
        Assert.Equal(new Vector3(0, 2, -6), camera.Transform.Position);
        Assert.Equal(10f, camera.Transform.EulerAngles.X, 3);
        var ball = host.Scene.Find("Ball")!;
        Assert.Equal(6, ball.Layer);
        Assert.Equal(new Color(1, 0.5f, 0, 1), ball.GetComponent<MeshRenderer>()!.MainColor);
        Assert.Equal(Primitive.Sphere, ball.GetComponent<MeshRenderer>()!.Primitive);
    }

    [Fact]
    public void Showcase_KeepsTreeFlagsPosesAndEveryFieldKind()
    {
        // Kept for the whole test, since the templates and assets loaded further down must be the
        // instances the scene's fields already point at.
        var library = Fixtures.Library();
        var roots = library.ReadObjects("scenes/showcase.scene.json");

        Assert.Equal(["Showcase", "Sidekick"], roots.Select(r => r.Name));
        var showcase = roots[0];
        var child = showcase.Transform.GetChild(0).SceneObject;
        var grandchild = child.Transform.GetChild(0).SceneObject;
        var sidekick = roots[1];
        Assert.Equal((3, true), (showcase.Layer, showcase.ActiveSelf));
        // The child is switched off, yet the grandchild below still reports true: ActiveSelf is an
        // object's own flag and does not take in its parents.
        Assert.Equal(("Child", 0, false), (child.Name, child.Layer, child.ActiveSelf));
        Assert.Equal(("Grandchild", 31, true), (grandchild.Name, grandchild.Layer, grandchild.ActiveSelf));
        AssertNear(new Vector3(1, 2, 3), showcase.Transform.LocalPosition);
        AssertNear(new Vector3(10, 20, 30), showcase.Transform.LocalEulerAngles);
        AssertNear(new Vector3(2, 2, 2), showcase.Transform.LocalScale);
        AssertNear(new Vector3(0, 1, 0), child.Transform.LocalPosition);
        AssertNear(new Vector3(0, 90, 0), child.Transform.LocalEulerAngles);
        Assert.Equal(Vector3.One, grandchild.Transform.LocalScale);

        var f = showcase.GetComponent<FieldShowcase>()!;
        // The value sits in a private field of the abstract base class, so binding has to look
        // beyond the fields FieldShowcase declares.
        Assert.Equal(4.5f, f.SideSpeed);
        Assert.Equal(12, f.Count);
        // This is 2^53 + 1, which a double cannot hold. Reading the number by way of a double
        // would give 9007199254740992 and fail here.
        Assert.Equal(9007199254740993L, f.Big);
        Assert.Equal((0.125, true, "hello", ShowcaseMood.Cheerful), (f.Precise, f.Flag, f.Label, f.Mood));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (f.V2, f.V3, f.V4));
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), f.Tint);
        Assert.Equal([new Keyframe(0, 0), new Keyframe(1, 2, 0.5f, -0.5f)], f.Curve.Keys);
        Assert.Equal([3, 1, 2], f.Numbers);
        Assert.Equal(["a", "b"], f.Words);
        Assert.Equal(2.5f, f.Tuning!.Gain);
        Assert.Equal([1, 2], f.Tuning.Steps);
        // References inside a nested class, and inside a struct on the next line, resolve to the
        // same objects as top-level ones.
        Assert.Same(child, f.Tuning.Target);
        Assert.Same(grandchild.Transform, f.Anchor.Point);
        Assert.Equal(0.5f, f.Anchor.Weight);
        // The field starts at 7, so null here proves that the file's value was written over it.
        Assert.Null(f.Maybe);

        Assert.Same(sidekick, f.Other);
        Assert.Same(child.Transform, f.OtherTransform);
        Assert.Same(sidekick.GetComponent<RigPart>(), f.Part);
        Assert.False(f.Part!.Enabled);
        Assert.Equal("side", f.Part.Tag);
        // A field of interface type receives the same component as the field of its concrete
        // class.
        Assert.Same(f.Part, f.Marker);
        Assert.Equal([sidekick, child], f.Group);
        // Two classes share this short name. The using of the Left namespace decides which is
        // meant here, so the test fails if the reader picks the one in Right.
        Assert.IsType<TwinMarker>(sidekick.Components[0]);

        var prop = library.LoadTemplate("templates/prop.json");
        Assert.Same(prop, f.Prop);
        // A template belongs to no scene, even when an object of a scene file refers to it.
        Assert.Null(prop.Scene);
        // The reference yields a component on a child inside the template, not on its root.
        Assert.Same(prop.Transform.Find("Cap")!.SceneObject.GetComponent<RigPart>(), f.PropPart);
        Assert.Same(library.LoadAsset<ShowcaseConfig>("config/showcase.json"), f.Config);
        Assert.Equal((3, "Showcase", "config/showcase.json"), (f.Config!.Lives, f.Config.Title, f.Config.AssetName));
        Assert.Same(prop, f.Config.PropTemplate);
        // The element type is object, so one list can mix a scene object, a component and an
        // asset.
        Assert.Equal([sidekick, f.Part, f.Config], f.Handouts);
    }

    [Fact]
    public void Showcase_EnteringAScene_RunsTheLifecycleOnBoundFields()
    {
        var host = new Host(new HostOptions { ThrowCallbackErrors = true }).UseSceneData(Fixtures.Library(), ["scenes/showcase.scene.json"]);
        host.LoadSceneNow(0);

        // OnCreate copies SideSpeed into this property, which starts at -1. Reading 4.5 shows that
        // fields are bound before the callback runs; in the other order it would be 0.
        Assert.Equal(4.5f, host.Scene.FindFirst<FieldShowcase>()!.SideSpeedAtCreate);
        Assert.NotNull(host.Scene.Find("Showcase/Child/Grandchild"));
    }

    [Fact]
    public void ResourceFolder_LoadsEveryAssetOfTheClass_InFileOrder_Once()
    {
        var library = Fixtures.Library();

        var pools = library.LoadAll<PoolFixture>("Pooling");

        Assert.Equal(["resources/Pooling/a-prop.json", "resources/Pooling/b-rig.json"], pools.Select(p => p.AssetName));
        var prop = library.LoadTemplate("templates/prop.json");
        Assert.Same(prop, pools[0].template);
        Assert.Equal(3, pools[0].capacity);
        // The component belongs to the same template instance that the pool's template field
        // holds.
        Assert.Same(prop.Transform.GetChild(0).SceneObject.GetComponent<RigPart>(), Assert.Single(pools[0].cachedComponents));
        Assert.Same(library.LoadTemplate("templates/rig.json"), pools[1].template);
        Assert.Equal(pools, library.LoadAll<PoolFixture>("Pooling"));
        // The same folder also holds an asset of another class, and the type argument picks out
        // which ones are returned.
        Assert.Single(library.LoadAll<ShowcaseConfig>("Pooling"));
        // A name with nothing to load gives an empty result, not an exception.
        Assert.Empty(library.LoadAll<PoolFixture>("Nothing"));
    }

    [Fact]
    public void TemplatesReferringToEachOther_LoadOnce_AndPointAtEachOther()
    {
        var library = Fixtures.Library();

        var ping = library.LoadTemplate("templates/ping.json");
        // Loading Ping alone has already brought in Pong through the reference.
        var pong = ping.GetComponent<RigLink>()!.Prop!;

        Assert.Equal("Pong", pong.Name);
        // Pong's reference back must find the Ping being loaded; making a new one each time would
        // never end.
        Assert.Same(ping, pong.GetComponent<RigLink>()!.Prop);
        Assert.Same(pong, library.LoadTemplate("templates/pong.json"));
    }

    [Fact]
    public void AssetsRoot_IsNormalised_AndAMissingOneIsNamed()
    {
        // The added trailing separator must vanish, so both spellings give one root.
        var root = AssetsRoot.Locate(Fixtures.Root + Path.DirectorySeparatorChar);
        Assert.Equal(AssetsRoot.Locate(Fixtures.Root), root);
        Assert.False(Path.EndsInDirectorySeparator(root));
        var missing = Path.Combine(Fixtures.Root, "no-such-folder");
        var error = Assert.Throws<DirectoryNotFoundException>(() => AssetsRoot.Locate(missing));
        Assert.Contains(missing, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Measures the distance between the two points, so small errors on several axes add up. Angles
    /// are compared as plain numbers without wrapping: 359.99 and 0 count as far apart.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, found {actual}");
}
