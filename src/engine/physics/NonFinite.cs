using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Microsoft.Extensions.Logging;

namespace Foamride.Engine.Physics;

/// <summary>
/// The one rule for a number that is not finite (NaN or infinite) reaching the physics world at run time:
/// a velocity, angular velocity or impulse (and its point) given to a <see cref="PhysicsBody"/>, a pose or
/// scale written by code to an object with a body or collider, a collider's centre, size, radius or height,
/// a body's mass or damping, or a joint's anchor. Jitter2 would carry such a value into every later step
/// and stop the whole world, and it mostly comes from arithmetic in game code (a division by a zero
/// length), not from a caller who could have known better. So:
/// <list type="bullet">
/// <item>The value is not used and the world keeps running: a body keeps its velocity and its last good
/// pose, a shape falls back to its smallest size or a centre of zero, a joint waits.</item>
/// <item>A warning names the object, what was given and the value, once per object, so a value that stays
/// bad (or is written again every step) does not flood the log.</item>
/// <item>A host built with <see cref="HostOptions.ThrowCallbackErrors"/> (a test) throws an
/// <see cref="ArgumentException"/> with the same text instead of going on, every time, where the value is
/// met: at the call for values given to a body, in the next physics step for poses and collider fields.</item>
/// </list>
/// Other bad values are plain misuse of an API and throw in every host: a layer outside 0..31, a negative
/// cast radius.
/// </summary>
internal static class NonFinite
{
    /// <summary>The objects already warned about; weak, so it keeps no destroyed object alive.</summary>
    private static readonly ConditionalWeakTable<SceneObject, object> Warned = new();
    private static readonly object Mark = new();

    public static bool Any(Vector3 v) => !JitterMath.IsFinite(v);
    public static bool Any(Quaternion q) => !JitterMath.IsFinite(q);

    /// <summary>
    /// Applies the rule to <paramref name="obj"/>, given <paramref name="what"/> (e.g. "velocity") of
    /// <paramref name="value"/>; <paramref name="outcome"/> says what the world did instead.
    /// </summary>
    public static void Reject(SceneObject obj, string what, string value, string outcome)
    {
        // Without a scene there is no world to keep running and no host to tell.
        if (obj.Scene?.Host is not { } host) return;
        var text = $"{obj} was given a non-finite {what} {value}: {outcome}";
        if (Warned.TryAdd(obj, Mark))
            host.Log.LogWarning("{Problem}. Later non-finite values on this object are not logged again.", text);
        if (host.ThrowCallbackErrors) throw new ArgumentException(text + ".");
    }

    /// <summary>A pose that is not finite (position or rotation in the world) met in the step: the rule applied to its object.</summary>
    public static void RejectPose(Transform t, string outcome) =>
        Reject(t.SceneObject, "pose", $"(position {Text(t.Position)}, rotation {Text(t.Rotation)})", outcome);

    /// <summary>Local values of a transform that are not finite: the rule applied to its object.</summary>
    public static void RejectLocalPose(Transform t, string outcome) =>
        Reject(t.SceneObject, "local pose", $"(position {Text(t.LocalPosition)}, rotation {Text(t.LocalRotation)}, scale {Text(t.LocalScale)})", outcome);

    public static bool LocalPoseIsFinite(Transform t) =>
        JitterMath.IsFinite(t.LocalPosition) && JitterMath.IsFinite(t.LocalRotation) && JitterMath.IsFinite(t.LocalScale);

    public static string Text(Vector3 v) => v.ToString("G", CultureInfo.InvariantCulture);
    public static string Text(float f) => f.ToString("G", CultureInfo.InvariantCulture);

    public static string Text(Quaternion q) =>
        string.Create(CultureInfo.InvariantCulture, $"({q.X}, {q.Y}, {q.Z}, {q.W})");
}
