using System.Numerics;
using Foamride.Engine;
using Foamride.Engine.Render;
using Microsoft.Extensions.Logging;

namespace Tarvel;

/// <summary>
/// Fits the cameras to the actual screen so that the horizontal field of view stays what it is at the
/// authored reference shape: a narrower screen widens the vertical field of view, a wider one narrows it.
/// </summary>
[ExecutionOrder(10)]
public sealed class CameraInstaller : Component, IStartCallback
{
    // Single-precision degree-radian factors the fitting formula is defined with.
    private const float DegToRad = 0.0174532924f;
    private const float RadToDeg = 57.29578f;

    private bool scaleFOV;
    private bool allCameras;
    private bool clampAspectRatio;
    private Camera[] cameras = [];
    private Vector2 targetResolution;
    private Vector2 screenRatioClamp = new(0, 1);
    private Dictionary<Camera, float> fovDictionary = null!;

    public void OnStart()
    {
        if (!scaleFOV) return;
        var chosen = allCameras ? Scene.FindAll<Camera>().ToArray() : cameras;
        fovDictionary = new Dictionary<Camera, float>();
        foreach (var camera in chosen) fovDictionary.Add(camera, AuthoredValue(camera));
        Resize();
    }

    /// <summary>Applies the fit to every stored camera from its captured value, so repeated calls give the same result.</summary>
    public void Resize()
    {
        if (!scaleFOV)
        {
            Host.Log.LogInformation("Resize is disabled in Installer's settings");
            return;
        }
        var width = Host.Display.Width;
        var height = Host.Display.Height;
        // A ratio from a size that is not positive is not a number, and so would every field of view be.
        if (!(targetResolution.X > 0 && targetResolution.Y > 0))
        {
            Host.Log.LogError("Reference resolution {Width}x{Height} is not a positive size; the cameras keep their authored values",
                targetResolution.X, targetResolution.Y);
            return;
        }
        if (width <= 0 || height <= 0)
        {
            Host.Log.LogError("Screen size {Width}x{Height} is not a positive size; the cameras keep their authored values", width, height);
            return;
        }
        var aspect = (float)width / (float)height;
        var ratio = targetResolution.X / targetResolution.Y;
        if (clampAspectRatio) ratio = Math.Max(screenRatioClamp.X, Math.Min(screenRatioClamp.Y, ratio));
        Host.Log.LogInformation("Current screen size is {Width}x{Height}. Aspect ratio is {Aspect}", width, height, aspect);
        foreach (var (camera, value) in fovDictionary)
        {
            var fitted = Fit(value, ratio, aspect);
            if (camera.Orthographic) camera.OrthographicSize = fitted;
            else camera.FieldOfView = fitted;
        }
    }

    /// <summary>Adds a camera made later, capturing its current value; with <paramref name="autoResize"/> it is fitted at once.</summary>
    public void AddCamera(Camera camera, bool autoResize)
    {
        if (!scaleFOV) return;
        if (fovDictionary.ContainsKey(camera))
        {
            Host.Log.LogInformation("Camera was already added");
            return;
        }
        fovDictionary.Add(camera, AuthoredValue(camera));
        if (autoResize) Resize();
    }

    /// <summary>
    /// The vertical angle, in degrees, that keeps the horizontal field of view of <paramref name="value"/> at the
    /// reference <paramref name="ratio"/> on a screen of <paramref name="aspect"/> (width over height).
    /// </summary>
    public static float Fit(float value, float ratio, float aspect)
    {
        var horizontal = 2f * MathF.Atan(ratio * MathF.Tan(value * DegToRad * 0.5f));
        return 2f * MathF.Atan(MathF.Tan(horizontal * 0.5f) / aspect) * RadToDeg;
    }

    private static float AuthoredValue(Camera camera) => camera.Orthographic ? camera.OrthographicSize : camera.FieldOfView;
}
