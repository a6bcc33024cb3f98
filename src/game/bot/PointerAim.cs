using System.Numerics;
using Foamride.Engine;
using Foamride.Engine.Render;

namespace Foamride.Game;

/// <summary>
/// Turns a wanted world x into the screen point a player would touch: a point of the steering surface
/// (layer 6) some way ahead of the chair at that x, seen through the camera. Each candidate is checked with
/// the same ray the game casts from the pointer, so the chosen point really steers to the x it was meant
/// for; where no candidate lands exactly (the road ends ahead, the point is off the screen) the one that
/// lands nearest wins. Two or three casts a frame; nothing is allocated.
/// </summary>
public static class PointerAim
{
    /// <summary>Only the steering surface takes the pointer's ray, as far as the game's ray reaches.</summary>
    private const int SteeringLayerMask = 1 << 6;
    private const float SteeringRayLength = 50f;

    /// <summary>How far ahead of the chair (units) the touch goes, best first.</summary>
    private static readonly float[] AheadDistances = [8f, 6f, 11f, 4f, 15f, 2.5f];

    /// <summary>A candidate that steers within this of the wanted x (units) is taken at once.</summary>
    private const float GoodEnough = 0.05f;

    /// <summary>How far above and below the chair the road is looked for under a candidate.</summary>
    private const float RoadProbeHeight = 6f;

    /// <summary>Where the road under the wanted x is missing (a narrowed road, a gap), the x is tried this much nearer the chair each time.</summary>
    private static readonly float[] TowardChair = [0f, 0.25f, 0.5f, 0.75f, 1f];

    /// <summary>
    /// The screen point whose ray meets the steering surface nearest <paramref name="wantedX"/>, looking ahead
    /// of <paramref name="chair"/> along world +Z; false when no candidate meets the surface at all.
    /// </summary>
    public static bool Aim(Host host, Camera camera, Vector3 chair, float wantedX, out Vector2 screenPoint, out float steeredX)
    {
        var size = new Vector2(host.Display.Width, host.Display.Height);
        var physics = host.Physics;
        var found = false;
        var bestError = float.PositiveInfinity;
        screenPoint = default;
        steeredX = float.NaN;
        foreach (var ahead in AheadDistances)
        {
            foreach (var share in TowardChair)
            {
                // No road at the wanted x this far ahead: the nearest road toward the chair steers that way as far as it can.
                var x = wantedX + (chair.X - wantedX) * share;
                var above = new Vector3(x, chair.Y + RoadProbeHeight, chair.Z + ahead);
                if (!physics.RayCast(above, -Vector3.UnitY, 2f * RoadProbeHeight, out var road, SteeringLayerMask)) continue;
                if (!camera.WorldToScreenPoint(road.Point, size, out var point)) break;
                // Off the screen no finger can touch; the nearest edge of it still steers that way.
                point = Vector2.Clamp(point, Vector2.One, size - Vector2.One);
                var ray = camera.ScreenPointToRay(point, size);
                if (!physics.RayCast(ray.Origin, ray.Direction, SteeringRayLength, out var hit, SteeringLayerMask)) break;
                var error = MathF.Abs(hit.Point.X - wantedX);
                if (error < bestError)
                {
                    bestError = error;
                    screenPoint = point;
                    steeredX = hit.Point.X;
                    found = true;
                }
                break;
            }
            if (bestError <= GoodEnough) break;
        }
        return found;
    }
}
