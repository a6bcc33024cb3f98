using System.Numerics;

// Private fields set only by data files look unassigned to the compiler.
#pragma warning disable CS0649

// Classes the data fixtures name. Their names are distinctive because the type registry scans the whole
// test assembly and short names must stay unique.
namespace Foamride.Engine.Tests.Data
{
    public enum ShowcaseMood { Calm, Cheerful, Grumpy }

    public interface IShowcaseMarker;

    /// <summary>A plain nested class: bound field by field, copied deeply.</summary>
    public sealed class ShowcaseTuning
    {
        public float Gain = 1f;
        public List<int> Steps = new();
        public SceneObject? Target;
    }

    /// <summary>A struct holding a reference: copies must re-point it too.</summary>
    public struct ShowcaseAnchor
    {
        public Transform? Point;
        public float Weight;
    }

    public sealed class ShowcaseConfig : Asset
    {
        public int Lives;
        public string Title = "";
        public SceneObject? PropTemplate;
    }

    /// <summary>Shaped like a pool description: a template and components of it.</summary>
    public sealed class PoolFixture : Asset
    {
        public int capacity;
        public SceneObject? template;
        public Component[] cachedComponents = [];
    }

    public abstract class ShowcaseVehicle : Component
    {
        // Private in a base class: still authored under its own name.
        private float _sideSpeed;
        public float SideSpeed => _sideSpeed;

        /// <summary>A property is never bound; authoring its name is an unknown field.</summary>
        public float Speed { get; set; }
    }

    /// <summary>One field of every kind the format reads.</summary>
    public sealed class FieldShowcase : ShowcaseVehicle, ICreateCallback
    {
        private int _count;
        public long Big;
        public double Precise;
        public bool Flag;
        public string Label = "";
        public ShowcaseMood Mood;
        public Vector2 V2;
        public Vector3 V3;
        public Vector4 V4;
        public Color Tint;
        public FloatCurve Curve = new();
        public int[] Numbers = [];
        public List<string> Words = new();
        public ShowcaseTuning? Tuning;
        public ShowcaseAnchor Anchor;
        public int? Maybe = 7;
        public SceneObject? Other;
        public Transform? OtherTransform;
        public RigPart? Part;
        public IShowcaseMarker? Marker;
        public List<SceneObject> Group = new();
        public SceneObject? Prop;
        public RigPart? PropPart;
        public ShowcaseConfig? Config;
        public List<object> Handouts = new();
        public readonly int Fixed = 3;

        public int Count => _count;
        public float SideSpeedAtCreate { get; private set; } = -1;

        public void OnCreate() => SideSpeedAtCreate = SideSpeed;
    }

    /// <summary>Bounded authored numbers; the constructor values lie outside the bounds on purpose.</summary>
    public sealed class BoundedRunner : Component
    {
        [Positive] private float _speed = -1;
        [AtLeast(0.01)] private float _minSpeedToLose = -1;
        [Positive] public int Laps = -1;
        [AtLeast(0)] public float[] Offsets = [];
        [Positive] public List<double> Gears = new();
        [AtLeast(-5)] public int? Trim;
        public BoundedGait? Gait = new();

        public float Speed => _speed;
        public float MinSpeedToLose => _minSpeedToLose;
    }

    /// <summary>Thresholds that must rise in order: each above the one before.</summary>
    public sealed class OrderedTargets : Component
    {
        [Positive] public float First = 1;
        [Above(nameof(First))] public float Second = 2;
        [Above(nameof(Second))] public int Third = 3;
    }

    public sealed class BoundedGait
    {
        [Positive] public float Stride = 1;
        public float Sway;
    }

    public enum KeyKind { First, Second, Third }

    /// <summary>Registered by a key the scene must set, once per scene; each subclass once too.</summary>
    [OneOfEachSubclassInScene]
    public class KeyedFixture : Component
    {
        [Required, UniqueInScene] private KeyKind key;
        public float Weight;

        public KeyKind Key => key;
    }

    public sealed class SpecialKeyedFixture : KeyedFixture;

    public sealed class FolderFixture : Component
    {
        [ResourceFolder] public string Folder = "Default";
        public RequiringPart? Part;
    }

    /// <summary>A list the code walks entry by entry: each place must hold something.</summary>
    public sealed class ListingFixture : Component
    {
        [Required] public SceneObject[] Items = [];
        [Required] public List<string> Names = [];
    }

    public sealed class RequiringPart
    {
        [Required] public string Name = "";
    }

    public sealed class RigPart : Component, IShowcaseMarker
    {
        public string Tag = "";
    }

    /// <summary>Lives on template roots: references into its own tree and out of it, plus runtime state.</summary>
    public sealed class RigLink : Component
    {
        public SceneObject? Self;
        public SceneObject? Child;
        public Transform? ChildTransform;
        public RigPart? ChildPart;
        public SceneObject[] Children = [];
        public ShowcaseAnchor Anchor;
        public ShowcaseAnchor[] Anchors = [];
        public ShowcaseTuning? Tuning;
        public SceneObject? Prop;
        public ShowcaseConfig? Config;

        /// <summary>Made by the constructor, never authored: each copy must get its own.</summary>
        public HashSet<int> Visited = new();
        public Queue<string> Pending = new();
    }
}

namespace Foamride.Engine.Tests.Data.Left
{
    public sealed class TwinMarker : Component;
}

namespace Foamride.Engine.Tests.Data.Right
{
    public sealed class TwinMarker : Component;
}
