namespace Foamride.Engine.Fx;

/// <summary>
/// On a field that names a particle system (or an array or list of them): every system named must end by
/// itself, so whoever plays a copy can remove it once it stops. The data reader refuses a looping system,
/// or a looping system on an active object below it, when the file loads.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OneShotAttribute : Attribute
{
}
