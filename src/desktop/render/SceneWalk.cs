using Foamride.Engine;
using Foamride.Engine.Render;

namespace Foamride.Desktop.Render;

/// <summary>
/// One pass over the scene tree per frame, collecting what the window draws: the enabled renderers of
/// active objects in hierarchy order, the cameras, and the first light, ambient light and sky.
/// The lists are reused from frame to frame, so walking allocates nothing.
/// </summary>
internal sealed class SceneWalk
{
    public List<MeshRenderer> Renderers { get; } = new();
    public List<Camera> Cameras { get; } = new();
    public DirectionalLight? Sun { get; private set; }
    public AmbientLight? Ambient { get; private set; }
    public Sky? Sky { get; private set; }

    /// <summary>Extra components a pass wants collected (particles, widgets), each offered in hierarchy order.</summary>
    public event Action<Component>? Visit;

    public void Run(Scene scene)
    {
        Renderers.Clear();
        Cameras.Clear();
        Sun = null;
        Ambient = null;
        Sky = null;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i]);
    }

    /// <summary>The camera the window shows: the active one with the lowest depth, the first of equals.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in Cameras)
                if (best is null || c.Depth < best.Depth) best = c;
            return best;
        }
    }

    private void Walk(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            switch (c)
            {
                case MeshRenderer r: Renderers.Add(r); break;
                case Camera cam: Cameras.Add(cam); break;
                case DirectionalLight sun: Sun ??= sun; break;
                case AmbientLight ambient: Ambient ??= ambient; break;
                case Sky sky: Sky ??= sky; break;
                default: Visit?.Invoke(c); break;
            }
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].SceneObject);
    }
}
