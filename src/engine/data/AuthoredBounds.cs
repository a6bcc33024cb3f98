namespace Foamride.Engine;

// Bounds on authored numbers that a scene, level or template file must respect. The data reader checks
// them where it sets the field, so a value that would hang or break a run is refused at load time with
// the file and the field named, instead of surfacing as a stuck race later.

/// <summary>The authored number must be greater than zero.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class PositiveAttribute : Attribute
{
}

/// <summary>The authored number must be at least <see cref="Minimum"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AtLeastAttribute(double minimum) : Attribute
{
    public double Minimum { get; } = minimum;
}

/// <summary>
/// The authored number must be greater than the number field <see cref="Field"/> of the same object (an
/// ordered set of thresholds, e.g. time targets). Checked once all the fields a file sets on the object are
/// bound, whichever order they come in; an object whose file sets neither field keeps its code's values.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AboveAttribute(string field) : Attribute
{
    public string Field { get; } = field;
}
