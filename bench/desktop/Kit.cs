/*
 * Builds small trees of scene objects from primitives, for scenes that have no file to load. Group
 * makes an empty node, Part a visible one, and the camera and light helpers hang their objects
 * under a root through Group. Nothing here adds a tree to a scene; the caller does that.
 */
using System.Numerics;
using Foamride.Engine;
using Foamride.Engine.Render;

namespace Foamride.Desktop.Bench;

/// <summary>Small helpers to build objects made of primitives in code.</summary>
internal static class Kit
{
    /// <summary>
    /// Without a parent the result is a detached root, and the pose then applies as it stands.
    /// </summary>
    public static SceneObject Group(string name, SceneObject? parent = null, Vector3? position = null, Vector3? euler = null, float scale = 1f)
    {
        var o = new SceneObject(name);
        if (parent is not null) o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        o.Transform.LocalPosition = position ?? Vector3.Zero;
        o.Transform.LocalEulerAngles = euler ?? Vector3.Zero;
        o.Transform.LocalScale = new Vector3(scale);
        return o;
    }

    public static MeshRenderer Part(SceneObject parent, string name, Primitive primitive, Vector3 position, Vector3 scale, Color color,
        Vector3? euler = null, bool unlit = false, bool shadow = false)
    {
        var o = new SceneObject(name);
        // The pose given is relative to the parent, so the old world pose is not kept.
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = euler ?? Vector3.Zero;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Primitive = primitive;
        r.MainColor = color;
        r.Unlit = unlit;
        r.CastsBlobShadow = shadow;
        return r;
    }

    /// <summary>
    /// Takes 0xRRGGBB with alpha apart: 0x4a8f3c gives red 0x4a = 74, and 74 / 255 is about 0.29.
    /// Bits above the lowest 24 are ignored.
    /// </summary>
    public static Color Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public static Camera AddCamera(SceneObject root, Vector3 position, Vector3 euler, float fov = 60f)
    {
        var cam = Group("Camera", root, position, euler);
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = fov;
        c.FarClip = 300f;
        return c;
    }

    public static void AddLights(SceneObject root, bool sky = true)
    {
        var sun = Group("Sun", root, euler: new Vector3(50, 35, 0));
        sun.AddComponent<DirectionalLight>();
        // The ambient light and the sky sit on the root itself, while the sun needs its own object
        // for its angle.
        root.AddComponent<AmbientLight>();
        if (sky) root.AddComponent<Sky>();
    }
}
