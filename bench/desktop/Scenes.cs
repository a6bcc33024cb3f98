/*
 * Builds the sandbox scenes that the desktop runner shows and the frame-rate bench measures. Build
 * picks a builder by name. Each builder makes a "World" root with lights and a camera and adds it
 * to the host's current scene, so a scene must be loaded first. Fixed shapes go on the root
 * through Part, while models are instantiated from templates under it by Rider and Place. No state
 * is kept here between calls: everything made belongs to the host's scene, and the layouts use
 * constants or a fixed seed, so they repeat from run to run.
 */
using System.Numerics;
using Foamride.Engine;
using Foamride.Engine.Fx;
using Foamride.Engine.Render;
using Foamride.Engine.UI;
using static Foamride.Desktop.Bench.Kit;

namespace Foamride.Desktop.Bench;

internal static class Scenes
{
    /// <summary>Every scene by name (--list prints them; the tests draw each for a few frames).</summary>
    public static readonly string[] Names = ["handedness", "models", "showroom", "course"];

    /// <summary>
    /// The match is exact and case-sensitive, and an unknown name throws before anything is added
    /// to the scene. A new scene needs both a case here and an entry in Names, since neither is
    /// derived from the other.
    /// </summary>
    public static void Build(string name, Host host)
    {
        switch (name)
        {
            case "handedness": Handedness(host); break;
            case "models": Models(host); break;
            case "showroom": Showroom(host); break;
            case "course": Course(host); break;
            default: throw new ArgumentException($"unknown scene {name}");
        }
    }

    /// <summary>
    /// Shows whether an axis gets mirrored on the way to the screen. The red box stands at x = 2.5
    /// and the blue sphere at x = -2.5, differing in both shape and colour, so a flipped X swaps
    /// two things that cannot be confused. The other shapes stand further along Z to show depth.
    /// </summary>
    private static void Handedness(Host host)
    {
        var root = Group("World");
        AddLights(root);
        AddCamera(root, new Vector3(0, 2, -8), new Vector3(10, 0, 0));
        Part(root, "Ground", Primitive.Box, new Vector3(0, -0.5f, 10), new Vector3(20, 1, 40), Hex(0x4a8f3c));
        Part(root, "Red+X", Primitive.Box, new Vector3(2.5f, 0.5f, 0), Vector3.One, Hex(0xe02020), shadow: true);
        Part(root, "Blue-X", Primitive.Sphere, new Vector3(-2.5f, 0.5f, 0), Vector3.One, Hex(0x2050e0), shadow: true);
        Part(root, "Cyl", Primitive.Cylinder, new Vector3(0, 0.5f, 2), Vector3.One, Hex(0xe0c020));
        Part(root, "Cone", Primitive.Cone, new Vector3(-1.2f, 0.5f, 4), Vector3.One, Hex(0xff8020));
        Part(root, "Capsule", Primitive.Capsule, new Vector3(1.2f, 1f, 4), Vector3.One, Hex(0x20c0a0));
        host.Scene.Add(root);
    }

    /// <summary>The game's view: a rider on a chair on the road, props ahead, the HUD on top.</summary>
    private static void Models(Host host)
    {
        var root = Group("World");
        AddLights(root);
        AddCamera(root, new Vector3(0, 2.6f, -3.2f), new Vector3(20, 0, 0), fov: 60);
        Road(root, length: 160);
        host.Scene.Add(root);
        var scene = host.Scene;

        var player = Rider(scene, root.Transform, new Vector3(0, 0, 0));
        Jet(player);
        Place(scene, "traffic-lights", root.Transform, new Vector3(3.2f, 0, 9), 0);
        Place(scene, "cone", root.Transform, new Vector3(-1.6f, 0, 9), 0);
        Place(scene, "cone", root.Transform, new Vector3(1.8f, 0, 11), 0);
        Place(scene, "barrier", root.Transform, new Vector3(0, 0, 16), 0);
        Place(scene, "crate", root.Transform, new Vector3(-2.0f, 0, 20), 20);
        Place(scene, "crate", root.Transform, new Vector3(-1.1f, 0, 21), -10);
        Place(scene, "fire-extinguisher", root.Transform, new Vector3(1.2f, 0, 7), 30, 1.6f);
        Place(scene, "finish-arch", root.Transform, new Vector3(0, 0, 34), 0);
        Rider(scene, root.Transform, new Vector3(-1.8f, 0, 5), Hex(0xe04070));
        Hud(scene);
    }

    /// <summary>Every model side by side, close up.</summary>
    private static void Showroom(Host host)
    {
        var root = Group("World");
        AddLights(root);
        AddCamera(root, new Vector3(0, 3.4f, -8.5f), new Vector3(14, 0, 0), fov: 55);
        Part(root, "Floor", Primitive.Box, new Vector3(0, -0.5f, 10), new Vector3(40, 1, 40), Hex(0x8fc27a));
        host.Scene.Add(root);
        var scene = host.Scene;
        // The extinguisher hangs at the chair's local -Z, so an unturned rider has its back to
        // this camera at z = -8.5. A yaw near 180 turns the front towards it, and the extra 20
        // degrees gives an oblique view.
        Rider(scene, root.Transform, new Vector3(-0.9f, 0, 0), rotation: 200);
        Place(scene, "chair", root.Transform, new Vector3(0.9f, 0, 0.3f), 150);
        Place(scene, "fire-extinguisher", root.Transform, new Vector3(-2.2f, 0, 1), 30, 1.5f);
        Place(scene, "traffic-lights", root.Transform, new Vector3(2.6f, 0, 3), 180);
        Place(scene, "cone", root.Transform, new Vector3(-1.5f, 0, 2.5f), 0);
        Place(scene, "barrier", root.Transform, new Vector3(0, 0, 4), 180);
        Place(scene, "crate", root.Transform, new Vector3(-2.6f, 0, 4.5f), 25);
        Place(scene, "finish-arch", root.Transform, new Vector3(0, 0, 12), 180);
    }

    /// <summary>
    /// A course-sized scene for the frame-rate bench: a 200-unit road with six riders, props and an arch
    /// (1,000 primitives in all), eight jets of 250 particles each (about 2,000 alive), and the HUD.
    /// </summary>
    private static void Course(Host host)
    {
        const int Target = 1000;
        var root = Group("World");
        AddLights(root);
        AddCamera(root, new Vector3(0, 2.6f, -3.2f), new Vector3(20, 0, 0), fov: 60);
        Road(root, length: 200);
        host.Scene.Add(root);
        var scene = host.Scene;
        var t = root.Transform;
        Rider(scene, t, Vector3.Zero);
        // Riders alternate sides, at z = 8, 17, 26, 35 and 44 with x = -2, 2, -2, 2, -2.
        for (var i = 0; i < 5; i++) Rider(scene, t, new Vector3(i % 2 == 0 ? -2 : 2, 0, 8 + 9 * i), Hex(0xe04070));
        Place(scene, "traffic-lights", t, new Vector3(3.2f, 0, 9), 0);
        Place(scene, "traffic-lights", t, new Vector3(-3.2f, 0, 9), 0);
        Place(scene, "finish-arch", t, new Vector3(0, 0, 185), 0);
        // The fixed seed keeps the layout the same between measurements. Each row draws barrier x,
        // crate x and crate yaw in that order, so an added or moved draw shifts the values after
        // it. Upper bounds are exclusive: barriers get x from -2 to 2, crates from -3 to 3. The
        // ten rows run from z = 20 to 164.
        var random = new Random(5);
        for (var z = 20f; z < 180; z += 16)
        {
            Place(scene, "barrier", t, new Vector3(random.Next(-2, 3), 0, z), 0);
            Place(scene, "crate", t, new Vector3(random.Next(-3, 4), 0, z + 6), random.Next(0, 90));
        }
        // Cones fill what the other models leave of the target, so anything with a mesh has to be
        // placed before this loop. It stops once fewer than three primitives of room remain, and
        // it ends only because each cone raises the count. x cycles within -3 to 3: z = 16.3 gives
        // 114 % 7 - 3 = -1. Past 180, z wraps to the start of the road, so 181.9 lands at about
        // 1.9.
        for (var z = 14f; Count(host) + 3 <= Target; z += 2.3f)
            Place(scene, "cone", t, new Vector3(((int)(z * 7) % 7) - 3, 0, z % 180), 0);
        for (var i = 0; i < 8; i++)
        {
            var holder = Group($"Jets{i}", null, new Vector3(i % 2 == 0 ? -1.5f : 1.5f, 0.5f, 4 + 6 * i));
            // The holder must join the scene before Jet runs, because Jet adds its emitter through
            // the holder's own Scene.
            scene.Add(holder, t);
            Jet(holder, rate: 250, max: 260, lifetime: 1f);
        }
        Hud(scene);
        Console.WriteLine($"course: {Count(host)} primitives");
    }

    /// <summary>
    /// Searches the scene on each call, so models just placed are included. Kerbs and road dashes
    /// count too, not only templates.
    /// </summary>
    private static int Count(Host host) => host.Scene.FindAll<MeshRenderer>().Count;

    /// <summary>A chair with a rider on it and an extinguisher on its back.</summary>
    internal static SceneObject Rider(Scene scene, Transform parent, Vector3 position, Color? seat = null, float rotation = 0)
    {
        // The rider and the tank become children of the chair, so their offsets are in its space
        // and follow its position and yaw. The chair is returned so that a jet can be hung on it.
        var chair = scene.Instantiate(Templates.Load("chair"), parent);
        chair.Transform.LocalPosition = position;
        chair.Transform.LocalEulerAngles = new Vector3(0, rotation, 0);
        // Without a seat colour the template's own colours stay and no part is looked up. With
        // one, both paths must exist in the chair template and carry a MeshRenderer, or this
        // throws.
        if (seat is { } c)
        {
            // The cushions are parts of the chair's frame, a template of its own placed by the chair.
            chair.Transform.Find("Frame/Cushion")!.SceneObject.GetComponent<MeshRenderer>()!.MainColor = c;
            chair.Transform.Find("Frame/BackCushion")!.SceneObject.GetComponent<MeshRenderer>()!.MainColor = c;
        }
        var rider = scene.Instantiate(Templates.Load("rider"), chair.Transform);
        rider.Transform.LocalPosition = new Vector3(0, 0.635f, 0.02f);
        var tank = scene.Instantiate(Templates.Load("fire-extinguisher"), chair.Transform);
        tank.Transform.LocalPosition = new Vector3(0, 0.62f, -0.46f);
        tank.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        return chair;
    }

    /// <summary>
    /// Live particles settle near rate times lifetime: 90 * 0.7 = 63 by default, and 250 * 1 = 250
    /// for each course jet, just under its cap of 260. Keep max above that product, or the cap
    /// rather than the rate sets the load. The chair must already be in a scene.
    /// </summary>
    private static void Jet(SceneObject chair, float rate = 90, int max = 300, float lifetime = 0.7f)
    {
        var jet = Group("Jet", null, new Vector3(0, 0.85f, -0.58f), new Vector3(10, 180, 0));
        var ps = jet.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.PlayOnEnable = true;
        ps.EmissionRate = rate;
        ps.StartSpeed = 3.5f;
        ps.StartLifetime = lifetime;
        ps.StartSize = 0.28f;
        ps.StartColor = new Color(1f, 1f, 1f, 0.9f);
        ps.EndColor = new Color(0.85f, 0.9f, 1f, 0f);
        ps.ShapeAngle = 12;
        ps.Drag = 1.2f;
        ps.MaxParticles = max;
        chair.Scene!.Add(jet, chair.Transform);
    }

    /// <summary>
    /// Position, yaw and scale overwrite whatever the template's root had, and are relative to the
    /// parent.
    /// </summary>
    private static SceneObject Place(Scene scene, string template, Transform parent, Vector3 position, float yaw, float scale = 1f)
    {
        var o = scene.Instantiate(Templates.Load(template), parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        o.Transform.LocalScale = new Vector3(scale);
        return o;
    }

    /// <summary>
    /// The road runs from z = -10 to length - 10, so it starts behind the camera; a length of 200
    /// is centred on 90 and ends at 190. Tops are staggered to keep surfaces from coinciding: grass
    /// at -0.1, road at 0, kerbs at 0.05.
    /// </summary>
    private static void Road(SceneObject root, float length)
    {
        Part(root, "Grass", Primitive.Box, new Vector3(0, -0.6f, length / 2 - 10), new Vector3(120, 1, length + 40), Hex(0x6cbf4f));
        Part(root, "Road", Primitive.Box, new Vector3(0, -0.5f, length / 2 - 10), new Vector3(8, 1, length), Hex(0x454a55));
        Part(root, "KerbLeft", Primitive.Box, new Vector3(-4.1f, -0.45f, length / 2 - 10), new Vector3(0.3f, 1, length), Hex(0xf2f2f2));
        Part(root, "KerbRight", Primitive.Box, new Vector3(4.1f, -0.45f, length / 2 - 10), new Vector3(0.3f, 1, length), Hex(0xf2f2f2));
        // Dashes rest on the road surface and rise 0.01 above it. A length of 200 gives 50 of
        // them, each a primitive that leaves less room for cones in the course.
        for (var z = -8f; z < length - 10; z += 4f)
            Part(root, "Dash", Primitive.Box, new Vector3(0, 0.005f, z), new Vector3(0.14f, 0.01f, 1.8f), Hex(0xf4f4f4));
    }

    /// <summary>
    /// Sample values that nothing here updates. The title spans 40 to 110 pixels from the top and
    /// the fuel bar 120 to 154, so a taller title would run into the bar.
    /// </summary>
    private static void Hud(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        var level = scene.CreateObject("Level", canvas.Transform);
        TopCentred(level, top: 40, new Vector2(400, 70));
        var text = level.AddComponent<UiText>();
        text.Text = "LEVEL 3";
        text.FontSize = 56;

        var fuel = scene.CreateObject("Fuel", canvas.Transform);
        TopCentred(fuel, top: 120, new Vector2(400, 34));
        var slider = fuel.AddComponent<UiSlider>();
        slider.MaxValue = 100;
        slider.Value = 68;
        var label = scene.CreateObject("Label", fuel.Transform);
        var lbr = label.AddComponent<UiRect>();
        lbr.AnchorMin = Vector2.Zero;
        lbr.AnchorMax = Vector2.One;
        // The anchors sit at the parent's opposite corners, so this size is an inset on the
        // stretched rectangle: 400 - 28 = 372 wide, at the bar's full height.
        lbr.Size = new Vector2(-28, 0);
        var lt = label.AddComponent<UiText>();
        lt.Text = "FUEL";
        lt.FontSize = 20;
        lt.Alignment = TextAlignment.Left;
    }

    /// <summary>A rectangle hung from the top centre of the canvas, <paramref name="top"/> pixels down.</summary>
    private static void TopCentred(SceneObject obj, float top, Vector2 size)
    {
        var rect = obj.AddComponent<UiRect>();
        // Anchor and pivot are both the top centre, so Offset measures from the canvas's top edge
        // to the rectangle's, whatever its height.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.Offset = new Vector2(0, top);
        rect.Size = size;
    }
}
