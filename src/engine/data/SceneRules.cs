namespace Foamride.Engine;

// Rules that a class declares on its authored data and the data reader checks when a file loads, so a scene
// the code cannot run is refused with the file and the JSON path named, before any callback runs.
// "The scene" is one scene file with every template it places; only objects active in the file count, as
// the scene's lookups (Scene.FindAll) find only those.

/// <summary>A data file that makes this component, asset or nested object must set the field: no default is a valid choice.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute
{
}

/// <summary>
/// No two components on a scene's active objects hold the same value in this field: it is a key the code
/// registers them by. Components of every class that has the field (subclasses too) are compared.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class UniqueInSceneAttribute : Attribute
{
}

/// <summary>
/// Each class derived from the marked one appears at most once among a scene's active objects (the code
/// looks them up by class); the marked class itself may appear any number of times.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class OneOfEachSubclassInSceneAttribute : Attribute
{
}

/// <summary>A string field that names a resource folder: an existing folder below <c>assets/resources/</c>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ResourceFolderAttribute : Attribute
{
}
