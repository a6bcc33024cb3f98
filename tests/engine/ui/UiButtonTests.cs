/*
 * Plays pointer input to buttons frame by frame and checks clicks, hover, press state and hit
 * testing. A click needs a press that begins on the button and a release on it, with the button
 * available throughout. UiFixture supplies the host, the pointer and the Step call, which sets the
 * pointer and then runs one frame.
 */
using System.Numerics;
using Foamride.Engine.UI;

namespace Foamride.Engine.Tests.UI;

public class UiButtonTests
{
    // A 200 x 100 button in the middle of a 540 x 960 window: screen rectangle (170, 430)-(370, 530).
    private static readonly Vector2 Inside = new(270, 480);
    /// <summary>
    /// Same column as Inside but 170 below the button's bottom edge at 530.
    /// </summary>
    private static readonly Vector2 Outside = new(270, 700);

    /// <summary>
    /// One letter per frame: i = held inside, o = held outside, I = not held, inside, O = not held, outside.
    /// <paramref name="pressedTrace"/> is IsPressed after each frame.
    /// </summary>
    [Theory]
    [InlineData("OiI", 1, "010")]
    [InlineData("OiiiI", 1, "01110")]
    [InlineData("OioO", 0, "0100")]      // dragged off: cancelled
    [InlineData("OioiI", 1, "01010")]    // dragged off and back on before the release
    [InlineData("OoiI", 0, "0000")]      // pressed outside, released inside
    [InlineData("IIII", 0, "0000")]      // hovering only
    [InlineData("OiIiI", 2, "01010")]
    public void PressAndRelease_ClickOnlyWhenBothAreInside(string frames, int clicks, string pressedTrace)
    {
        var (host, pointer) = UiFixture.CreateHost();
        var button = UiFixture.Button(host, "Button", new Vector2(200, 100));
        var count = 0;
        button.Clicked += () => count++;

        var trace = "";
        // Case gives the held state and the letter gives the position. In "OioiI" the press drops
        // on leaving, returns on re-entry and ends in one click, giving the trace 01010.
        foreach (var f in frames)
        {
            host.Step(pointer, held: char.IsLower(f), char.ToLowerInvariant(f) == 'i' ? Inside : Outside);
            trace += button.IsPressed ? '1' : '0';
            // Hover follows the position alone, whether or not the pointer is held.
            Assert.Equal(char.ToLowerInvariant(f) == 'i', button.IsHovered);
        }
        Assert.Equal(clicks, count);
        Assert.Equal(pressedTrace, trace);
    }

    [Theory]
    [InlineData("object")]
    [InlineData("parent")]
    [InlineData("component")]
    [InlineData("interactable")]
    public void HiddenDisabledOrNonInteractableButtons_AreNotClickable(string how)
    {
        var (host, pointer) = UiFixture.CreateHost();
        var parent = UiFixture.Rect("Screen", new Vector2(540, 960));
        // The button sits under a parent so that the "parent" case can hide it without touching
        // the button's own object.
        var obj = UiFixture.Rect("Button", new Vector2(200, 100), parent: parent.Transform);
        var button = obj.AddComponent<UiButton>();
        host.Scene.Add(parent);
        var clicks = 0;
        button.Clicked += () => clicks++;

        switch (how)
        {
            case "object": obj.SetActive(false); break;
            case "parent": parent.SetActive(false); break;
            case "component": button.Enabled = false; break;
            case "interactable": button.Interactable = false; break;
        }
        // A full press and release in the middle of the button would click it if it were
        // available.
        host.Step(pointer, true, Inside);
        host.Step(pointer, false, Inside);

        Assert.Equal(0, clicks);
        Assert.False(button.IsHovered);
        var views = new List<WidgetView>();
        UiService.Of(host).CollectDrawList(views);
        // A button that is not interactable is still drawn; the other three cases take it out of
        // the draw list.
        Assert.Equal(how == "interactable", views.Any(v => v.Widget == button));
    }

    [Fact]
    public void ButtonHiddenDuringAPress_DoesNotClickWhenShownAgainAndReleased()
    {
        var (host, pointer) = UiFixture.CreateHost();
        var button = UiFixture.Button(host, "Button", new Vector2(200, 100));
        var clicks = 0;
        button.Clicked += () => clicks++;

        host.Step(pointer, true, Inside);
        button.SceneObject.SetActive(false);
        // The pointer stays held during the hidden frame. That frame ends the press, so showing
        // the button again before the release must not bring it back.
        host.Step(pointer, true, Inside);
        button.SceneObject.SetActive(true);
        host.Step(pointer, false, Inside);

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void OverlappingButtons_TheLaterInDrawOrderTakesTheClick_AndImagesLetItThrough()
    {
        var (host, pointer) = UiFixture.CreateHost();
        var below = UiFixture.Button(host, "Below", new Vector2(200, 100));
        // The offset puts this button at x 220 to 420, while the lower one spans 170 to 370. So x
        // = 300 hits both and x = 180 only the lower.
        var above = UiFixture.Button(host, "Above", new Vector2(200, 100), new Vector2(50, 0));
        var overlay = UiFixture.Rect("Overlay", new Vector2(540, 960));
        overlay.AddComponent<UiImage>();
        // Added last, the full-window image lies over both buttons, so the clicks below must pass
        // through it.
        host.Scene.Add(overlay);
        var log = new List<string>();
        below.Clicked += () => log.Add("below");
        above.Clicked += () => log.Add("above");

        host.Step(pointer, true, new Vector2(300, 480)); // both rectangles
        host.Step(pointer, false, new Vector2(300, 480));
        host.Step(pointer, true, new Vector2(180, 480)); // only the lower one
        host.Step(pointer, false, new Vector2(180, 480));

        Assert.Equal(["above", "below"], log);
        Assert.Same(above, UiService.Of(host).HitTest(new Vector2(300, 480)));
        // Only the overlay covers this point, and an image is not a hit target, so the result is
        // null.
        Assert.Null(UiService.Of(host).HitTest(Outside));
    }

    [Fact]
    public void ClickHandler_IsRemovable()
    {
        var (host, pointer) = UiFixture.CreateHost();
        var button = UiFixture.Button(host, "Button", new Vector2(200, 100));
        var clicks = 0;
        // A named local function gives equal delegates for += and -=; a second lambda would not
        // match the one that was added.
        void Handler() => clicks++;
        button.Clicked += Handler;
        host.Step(pointer, true, Inside);
        host.Step(pointer, false, Inside);
        button.Clicked -= Handler;
        host.Step(pointer, true, Inside);
        host.Step(pointer, false, Inside);
        Assert.Equal(1, clicks);
    }
}
