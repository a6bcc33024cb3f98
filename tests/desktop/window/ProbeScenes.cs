using System.Numerics;
using Foamride.Engine;
using Foamride.Engine.Render;
using Foamride.Engine.UI;

namespace Foamride.Desktop.Tests.Window;

/// <summary>The scenes the window tests look at, built in code.</summary>
internal sealed class ProbeScenes(string name) : ISceneSource
{
    public static readonly Color Backdrop = new(0.5f, 0.5f, 0.5f);

    public int Count => 1;

    public SceneContent Load(int buildIndex) => new(name, [name switch
    {
        "sides" => Sides(),
        "light" => Light(),
        "pointer" => Pointer(),
        "ui" => Ui(),
        "recolour" => Recolour(),
        _ => throw new ArgumentException($"no probe scene '{name}'"),
    }]);

    /// <summary>A red box at +X and a blue sphere at -X, both 8 units ahead of a camera looking down +Z.</summary>
    private static SceneObject Sides()
    {
        var root = WithCamera(Vector3.Zero);
        Part(root, "Red", Primitive.Box, new Vector3(2.2f, 0, 8), Vector3.One, new Color(0.9f, 0.1f, 0.1f));
        Part(root, "Blue", Primitive.Sphere, new Vector3(-2.2f, 0, 8), Vector3.One, new Color(0.1f, 0.2f, 0.9f));
        // Sounds through whatever audio the machine has; with no sound card the run must stay silent and well.
        var jet = new SceneObject("Jet");
        jet.Transform.SetParent(root.Transform, false);
        var particles = jet.AddComponent<Foamride.Engine.Fx.ParticleSystem>();
        particles.Looping = particles.PlayOnEnable = true;
        particles.EmissionRate = 0;
        var hiss = jet.AddComponent<Foamride.Engine.Audio.SoundCue>();
        hiss.Sound = Foamride.Engine.Audio.SoundEffect.Hiss;
        hiss.Trigger = Foamride.Engine.Audio.SoundTrigger.WhileEmitting;
        var crash = jet.AddComponent<Foamride.Engine.Audio.SoundCue>();
        crash.Sound = Foamride.Engine.Audio.SoundEffect.Crash;
        crash.Trigger = Foamride.Engine.Audio.SoundTrigger.OnEnable;
        return root;
    }

    /// <summary>Two white boxes; on the third frame the left one's renderer is given a green main colour.</summary>
    private static SceneObject Recolour()
    {
        var root = WithCamera(Vector3.Zero);
        Part(root, "Left", Primitive.Box, new Vector3(-1.8f, 0, 7), Vector3.One, Color.White);
        Part(root, "Right", Primitive.Box, new Vector3(1.8f, 0, 7), Vector3.One, Color.White);
        root.AddComponent<Recolourer>();
        return root;
    }

    /// <summary>A white box turned 45 degrees, lit from the +X side: its right face faces the sun, its left face away.</summary>
    private static SceneObject Light()
    {
        var root = WithCamera(Vector3.Zero);
        var box = Part(root, "Box", Primitive.Box, new Vector3(0, 0, 6), new Vector3(2.5f), Color.White);
        box.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        var sun = new SceneObject("Sun");
        sun.Transform.SetParent(root.Transform, false);
        // Yaw -90 turns +Z toward -X: the light travels from +X to -X, slightly downward.
        sun.Transform.LocalEulerAngles = new Vector3(15, -90, 0);
        sun.AddComponent<DirectionalLight>().Intensity = 0.8f;
        var ambient = root.AddComponent<AmbientLight>();
        ambient.SkyColor = ambient.GroundColor = new Color(0.2f, 0.2f, 0.2f);
        return root;
    }

    /// <summary>A red box on the right and a blue box on the left, placed under chosen pixels; the probe reports what a press hits.</summary>
    private static SceneObject Pointer()
    {
        var root = WithCamera(Vector3.Zero);
        Part(root, "Red", Primitive.Box, Vector3.Zero, new Vector3(1.6f), new Color(0.9f, 0.1f, 0.1f));
        Part(root, "Blue", Primitive.Box, Vector3.Zero, new Vector3(1.6f), new Color(0.1f, 0.2f, 0.9f));
        root.AddComponent<PointerReporter>();
        return root;
    }

    public static readonly Color TitleColor = new(1f, 1f, 0f);
    public static readonly Color GaugeFill = new(1f, 0f, 1f);
    public static readonly Color GaugeTrack = new(0f, 0.8f, 0.8f);

    /// <summary>
    /// No camera: a dark full-window background, a yellow title anchored to the top centre and a gauge
    /// (half full, magenta on cyan) anchored to the bottom-left corner.
    /// </summary>
    public static SceneObject Ui()
    {
        var canvas = new SceneObject("Canvas");
        var background = Child(canvas, "Background");
        var bg = background.AddComponent<UiRect>();
        bg.AnchorMin = Vector2.Zero;
        bg.AnchorMax = Vector2.One;
        bg.Size = Vector2.Zero;
        background.AddComponent<UiImage>().Color = new Color(0.05f, 0.05f, 0.2f);

        var title = Child(canvas, "Title");
        var tr = title.AddComponent<UiRect>();
        tr.AnchorMin = tr.AnchorMax = new Vector2(0.5f, 0);
        tr.Pivot = new Vector2(0.5f, 0);
        tr.Offset = new Vector2(0, 100);
        tr.Size = new Vector2(300, 80);
        var text = title.AddComponent<UiText>();
        text.Text = "FOAM";
        text.FontSize = 60;
        text.Color = TitleColor;

        var gauge = Child(canvas, "Gauge");
        var gr = gauge.AddComponent<UiRect>();
        gr.AnchorMin = gr.AnchorMax = new Vector2(0, 1);
        gr.Pivot = new Vector2(0, 1);
        gr.Offset = new Vector2(40, -80);
        gr.Size = new Vector2(300, 40);
        var slider = gauge.AddComponent<UiSlider>();
        slider.Value = 0.5f;
        slider.FillColor = GaugeFill;
        slider.TrackColor = GaugeTrack;
        return canvas;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    private static SceneObject WithCamera(Vector3 position)
    {
        var root = new SceneObject("Probe");
        var cam = new SceneObject("Camera");
        cam.Transform.SetParent(root.Transform, false);
        cam.Transform.LocalPosition = position;
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = Backdrop;
        camera.FieldOfView = 60;
        return root;
    }

    private static MeshRenderer Part(SceneObject parent, string name, Primitive primitive, Vector3 position, Vector3 scale, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Primitive = primitive;
        r.MainColor = color;
        return r;
    }
}

/// <summary>Sets the main colour of the renderer on "Left" to green on the third frame.</summary>
internal sealed class Recolourer : Component, IFrameCallback
{
    public void OnFrame()
    {
        if (Time.FrameCount == 3) Transform.Find("Left")!.SceneObject.GetComponent<MeshRenderer>()!.MainColor = new Color(0.1f, 0.85f, 0.2f);
    }
}

/// <summary>
/// Puts the red box under pixel (3/4 width, 1/2 height) and the blue one under (1/4, 1/2) once the window's
/// size is known, prints "ready W H", then "size W H" whenever the window's size changes, "at X Y" whenever the pointer moves, for each press
/// "down X Y hit=NAME" (NAME from the engine's camera ray) and "up"; quits after the first release.
/// </summary>
internal sealed class PointerReporter : Component, IStartCallback, IFrameCallback
{
    private Camera camera = null!;
    private Transform red = null!, blue = null!;
    private Vector2 last = new(float.NaN);
    private (int, int) size;

    public void OnStart()
    {
        camera = Scene.FindFirst<Camera>()!;
        red = Transform.Find("Red")!;
        blue = Transform.Find("Blue")!;
        var w = Host.Display.Width;
        var h = Host.Display.Height;
        red.Position = camera.ScreenPointToRay(new Vector2(0.75f * w, 0.5f * h)).GetPoint(9);
        blue.Position = camera.ScreenPointToRay(new Vector2(0.25f * w, 0.5f * h)).GetPoint(9);
        Console.WriteLine($"ready {w} {h}");
    }

    public void OnFrame()
    {
        var input = Host.Input;
        if ((Host.Display.Width, Host.Display.Height) != size)
        {
            size = (Host.Display.Width, Host.Display.Height);
            Console.WriteLine($"size {size.Item1} {size.Item2}");
        }
        if (input.Position != last)
        {
            last = input.Position;
            Console.WriteLine($"at {input.Position.X:F0} {input.Position.Y:F0}");
        }
        if (input.WentDown)
        {
            var ray = camera.ScreenPointToRay(input.Position);
            var hit = Hits(ray, red) ? "Red" : Hits(ray, blue) ? "Blue" : "none";
            Console.WriteLine($"down {input.Position.X:F0} {input.Position.Y:F0} hit={hit}");
        }
        if (input.WentUp)
        {
            Console.WriteLine("up");
            Host.RequestQuit();
        }
    }

    private static bool Hits(Ray ray, Transform box)
    {
        // Slab test against the box's axis-aligned bounds (the probe's boxes are not turned).
        var half = box.LossyScale * 0.5f;
        var min = box.Position - half;
        var max = box.Position + half;
        float near = 0, far = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = ray.Origin[axis];
            var d = ray.Direction[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < min[axis] || o > max[axis]) return false;
                continue;
            }
            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
        }
        return near <= far;
    }
}
