/*
 * Runs a CameraInstaller in a real host with one perspective and one orthographic camera, and
 * checks how it refits their views to the window's aspect ratio. The private Start helper writes
 * the settings and window size and then loads the scene, and the tests read the cameras and the
 * captured log afterwards.
 */
using System.Numerics;
using Foamride.Engine;
using Foamride.Engine.Render;
using Tarvel;

namespace Foamride.Framework.Tests.Core;

public class CameraInstallerTests
{
    private readonly FrameworkHost host;
    private readonly Camera perspective = new() { FieldOfView = 60 };
    /// <summary>
    /// The same 60 as the perspective camera, so one expected number serves both.
    /// </summary>
    private readonly Camera orthographic = new() { Orthographic = true, OrthographicSize = 60 };
    private readonly CameraInstaller installer = new();

    public CameraInstallerTests()
    {
        // The scene is built only when the host loads it, around components held in fields, so
        // tests can configure them before and read them after.
        host = new FrameworkHost(null, () =>
        {
            var root = new SceneObject("Cameras");
            root.AddComponent(installer);
            var a = new SceneObject("Perspective");
            a.AddComponent(perspective);
            var b = new SceneObject("Orthographic");
            b.AddComponent(orthographic);
            return new SceneContent("cameras", [root, a, b]);
        });
    }

    private void Start(int width, int height, Vector2 reference, bool clamp = false, Vector2? bounds = null)
    {
        // These settings have to be in place before the host starts, because the installer does
        // its fitting during the start.
        installer.With("scaleFOV", true).With("allCameras", true).With("targetResolution", reference).With("clampAspectRatio", clamp);
        if (bounds is { } b) installer.With("screenRatioClamp", b);
        host.Host.Display.Width = width;
        host.Host.Display.Height = height;
        host.Start();
    }

    /// <summary>
    /// For 1080 x 2340, tan(30°) * (1080 / 1920) / (1080 / 2340) = 0.7036, and twice its arctangent
    /// is 70.26 degrees. A window with the reference ratio keeps 60 at any size.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 70.26f)]
    [InlineData(1080, 1920, 60f)]
    [InlineData(540, 960, 60f)]
    [InlineData(1536, 2048, 46.83f)]
    public void FieldOfView_KeepsTheReferenceHorizontalView(int width, int height, float expected)
    {
        Start(width, height, new Vector2(1080, 1920));

        Assert.Equal(expected, perspective.FieldOfView, 0.01f);
        Assert.Equal(expected, orthographic.OrthographicSize, 0.01f); // the same angle formula
        Assert.Contains($"Current screen size is {width}x{height}. Aspect ratio is ", host.Log.Infos.Single());
    }

    [Fact]
    public void ClampedReferenceRatio_IsUsedInsteadOfTheAuthoredOne()
    {
        Start(1080, 2340, new Vector2(1080, 1920), clamp: true, bounds: new Vector2(0.6f, 1f));
        // The reference ratio 1080 / 1920 = 0.5625 lies below the lower bound, so 0.6 takes its
        // place.
        Assert.Equal(CameraInstaller.Fit(60, 0.6f, 1080f / 2340f), perspective.FieldOfView, 0.0001f);
    }

    [Fact]
    public void Resize_StartsFromTheCapturedValues_AndAddingACameraTwiceIsReported()
    {
        Start(1080, 2340, new Vector2(1080, 1920));
        installer.Resize();
        // Refitting from the current 70.26 instead of the captured 60 would widen the view again,
        // to about 81.
        Assert.Equal(70.26f, perspective.FieldOfView, 0.01f);

        // The camera was already taken in at the start through the allCameras setting.
        installer.AddCamera(perspective, autoResize: false);
        Assert.Equal("Camera was already added", host.Log.Infos.Last());
    }

    [Fact]
    public void SwitchedOff_ChangesNothing_AndLogsNothingAtStart()
    {
        host.Host.Display.Width = 1080;
        host.Host.Display.Height = 2340;
        // No settings are written here, so the installer runs with its defaults, which leave
        // resizing off.
        host.Start();
        Assert.Equal((60f, 60f), (perspective.FieldOfView, orthographic.OrthographicSize));
        Assert.Empty(host.Log.Lines);
        installer.Resize();
        Assert.Equal("Resize is disabled in Installer's settings", host.Log.Infos.Single());
    }

    /// <summary>
    /// The first three cases spoil the reference size, the last one the window size. Each must log
    /// exactly one error.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1080, 2340)]
    [InlineData(1080, 0, 1080, 2340)]
    [InlineData(-1080, 1920, 1080, 2340)]
    [InlineData(1080, 1920, 0, 0)]
    public void SizeThatIsNotPositive_IsReported_AndTheCamerasKeepTheirAuthoredValues(float refWidth, float refHeight, int width, int height)
    {
        Start(width, height, new Vector2(refWidth, refHeight));

        Assert.Equal((60f, 60f), (perspective.FieldOfView, orthographic.OrthographicSize));
        Assert.Single(host.Log.Errors);
    }
}
