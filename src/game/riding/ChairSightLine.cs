using Foamride.Engine.Render;

namespace Foamride.Game;

/// <summary>
/// Keeps the player in the camera's sight by comparing boxes on the screen each frame. A chair whose box
/// overlaps the watched box while it stands nearer the camera fades to see-through, and back to solid once
/// it is out of the way. The watched box is the player's chair with its rider and the road just ahead of
/// them; after a throw, the rider's body alone, and the thrown chair becomes one of the chairs that may be
/// in the way. A chair that covers a large share of the screen, or comes close to the camera, fades wherever
/// the player is: the thrown chair bouncing back off a wall at the camera is the case.
/// </summary>
public sealed class ChairSightLine
{
    /// <summary>Opacity of a chair in the way: most of what is behind it shows through.</summary>
    public const float SeeThroughOpacity = 0.3f;

    /// <summary>Opacity change per second: a full fade takes a tenth of a second, quick but not a flicker.</summary>
    public const float FadePerSecond = 7f;

    /// <summary>
    /// World units of road ahead of the player's chair that are watched with it, along +Z: the level turns
    /// about the player so that the course runs along +Z where the player is.
    /// </summary>
    public const float RoadAhead = 4f;

    /// <summary>Half the width of the watched road ahead, world units: a chair's width either side of the middle.</summary>
    public const float RoadAheadHalfWidth = 0.8f;

    /// <summary>A chair covering more than this share of the screen fades, wherever the player is.</summary>
    public const float MaxScreenShare = 0.2f;

    /// <summary>
    /// A chair whose box comes within this many world units of the camera fades too: it is about to fill the
    /// screen, and it may come from below the view, where its box on the screen is still small.
    /// </summary>
    public const float NearCamera = 3f;

    private readonly Camera _camera;
    private readonly List<Faded> _enemies = new();
    private Player? _player;
    private Faded? _thrownChair;
    private MeshRenderer[] _rider = [];
    private MeshRenderer[] _whole = [];

    public ChairSightLine(Camera camera, IEnumerable<Enemy> enemies)
    {
        _camera = camera;
        foreach (var enemy in enemies) _enemies.Add(new Faded(enemy.SceneObject.GetComponentsInChildren<MeshRenderer>().ToArray()));
    }

    /// <summary>The chair and rider watched from now on, seated (a fresh one at a respawn fades nothing of its own).</summary>
    public void Watch(Player watched)
    {
        _thrownChair?.Set(1f);
        _thrownChair = null;
        _player = watched;
        _whole = watched.SceneObject.GetComponentsInChildren<MeshRenderer>().ToArray();
        _rider = watched.Ragdoll.SceneObject.GetComponentsInChildren<MeshRenderer>().ToArray();
    }

    /// <summary>The rider has been thrown: from now on the rider's body is watched, and the chair may be in its way.</summary>
    public void Thrown()
    {
        if (_player is null || _thrownChair is not null) return;
        _thrownChair = new Faded(_whole.Where(r => Array.IndexOf(_rider, r) < 0).ToArray());
    }

    /// <summary>True while the chair of enemy <paramref name="index"/> (in the order given) is fading or faded out.</summary>
    public bool IsSeeThrough(int index) => _enemies[index].Target < 1f;

    /// <summary>Decides who is in the way on a screen of <paramref name="screenSize"/> pixels and moves each fade on by <paramref name="deltaTime"/> seconds.</summary>
    public void Update(Vector2 screenSize, float deltaTime)
    {
        if (_player is null || _player.IsDestroyed) return;
        var watchedParts = _thrownChair is null ? _whole : _rider;
        if (!TryBounds(watchedParts, out var body)) return;
        var watched = ScreenBox.Of(_camera, body, screenSize);
        if (_thrownChair is null)
        {
            var roadCentre = new Vector3(body.Centre.X, body.Min.Y, body.Max.Z + RoadAhead * 0.5f);
            var road = new Bounds(roadCentre, new Vector3(RoadAheadHalfWidth, 0.05f, RoadAhead * 0.5f));
            watched = watched.Union(ScreenBox.Of(_camera, road, screenSize));
        }

        foreach (var enemy in _enemies) enemy.Fade(InTheWay(enemy.Parts, watched, screenSize), deltaTime);
        _thrownChair?.Fade(InTheWay(_thrownChair.Parts, watched, screenSize), deltaTime);
    }

    private bool InTheWay(MeshRenderer[] parts, in ScreenBox watched, Vector2 screenSize)
    {
        if (!TryBounds(parts, out var bounds)) return false;
        if (ScreenBox.ReachAhead(_camera, bounds) <= 0f) return false;
        var eye = _camera.Transform.Position;
        if (Vector3.Distance(Vector3.Clamp(eye, bounds.Min, bounds.Max), eye) < NearCamera) return true;
        var box = ScreenBox.Of(_camera, bounds, screenSize);
        if (!box.Seen) return false;
        return box.Share(screenSize) > MaxScreenShare
            || (box.Depth < watched.Depth && box.Overlaps(watched));
    }

    private static bool TryBounds(MeshRenderer[] parts, out Bounds bounds)
    {
        bounds = default;
        var any = false;
        foreach (var r in parts)
        {
            if (r.IsDestroyed || !r.SceneObject.ActiveInHierarchy) continue;
            var b = r.WorldBounds;
            bounds = any ? bounds.Encapsulate(b) : b;
            any = true;
        }
        return any;
    }

    /// <summary>The renderers of one chair and where their fade stands.</summary>
    private sealed class Faded(MeshRenderer[] parts)
    {
        public MeshRenderer[] Parts { get; } = parts;
        public float Opacity { get; private set; } = 1f;
        public float Target { get; private set; } = 1f;

        public void Fade(bool inTheWay, float deltaTime)
        {
            Target = inTheWay ? SeeThroughOpacity : 1f;
            var step = FadePerSecond * MathF.Max(deltaTime, 0f);
            var next = Opacity < Target ? MathF.Min(Target, Opacity + step) : MathF.Max(Target, Opacity - step);
            if (next != Opacity) Set(next);
        }

        public void Set(float opacity)
        {
            Opacity = opacity;
            foreach (var r in Parts)
                if (!r.IsDestroyed) r.Opacity = opacity;
        }
    }
}
