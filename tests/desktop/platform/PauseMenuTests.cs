/*
 * Drives PauseMenu with Escape presses and made-up pointer states, and checks the page it shows
 * and the action it returns. Pointer needs the layout of the page on show, so the helpers compute
 * it anew from the menu's current page for each call. Most tests start from Opened, find a
 * widget's centre with On and press and release there with Click, while the slider and held-press
 * tests send the single pointer frames themselves. MenuLayout's geometry and WindowSize's fitting
 * are checked on their own, by numbers alone.
 */
using System.Numerics;
using Foamride.Desktop.Window;
using Raylib_cs;

namespace Foamride.Desktop.Tests.Platform;

/// <summary>The pause menu's rules without a window: what opens and closes it, what a click is, the slider.</summary>
public class PauseMenuTests
{
    private static readonly Vector2 Screen = new(540, 960);

    /// <summary>
    /// Computed on each call, never kept: a click can change the page, and a layout from before it
    /// would hold the old page's items.
    /// </summary>
    private static MenuLayout Layout(PauseMenu menu) => MenuLayout.Of(menu.Page, Screen, 1f);

    private static Vector2 Centre(Rectangle r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>
    /// The item must be on the page now shown, so open the Options page before asking for one of
    /// its items.
    /// </summary>
    private static Vector2 On(PauseMenu menu, MenuItem item) => Centre(Layout(menu).RectOf(item));

    /// <summary>A press in one frame and its release in the next, both at <paramref name="at"/> (or released at <paramref name="releasedAt"/>).</summary>
    private static MenuAction Click(PauseMenu menu, Vector2 at, Vector2? releasedAt = null)
    {
        // A press on a button must choose nothing yet, which the next line asserts. The slider
        // answers its press with VolumeChanged, so it cannot be tested through this helper.
        var pressed = menu.Pointer(new MenuPointer(at, Pressed: true, Down: true, Released: false), Layout(menu));
        Assert.Equal(MenuAction.None, pressed);
        // The release decides: with another point given here, press and release fall on different
        // places.
        return menu.Pointer(new MenuPointer(releasedAt ?? at, Pressed: false, Down: false, Released: true), Layout(menu));
    }

    /// <summary>
    /// A menu starts closed, and one Escape brings it to the main page; the assertion makes a
    /// broken start fail here and not later in a test.
    /// </summary>
    private static PauseMenu Opened()
    {
        var menu = new PauseMenu();
        menu.Escape();
        Assert.Equal(MenuPage.Main, menu.Page);
        return menu;
    }

    /// <summary>
    /// Resume and RestartLevel close the menu along with returning their action. Options only
    /// changes the page and returns None, and Quit returns its action with the main page still
    /// open.
    /// </summary>
    [Theory]
    [InlineData("Resume", "Resume", "Closed")]
    [InlineData("RestartLevel", "RestartLevel", "Closed")]
    [InlineData("Options", "None", "Options")]
    [InlineData("Quit", "Quit", "Main")]
    public void AClickOnAMainButton_DoesWhatItSays(string item, string action, string after)
    {
        var menu = Opened();
        Assert.Equal(Enum.Parse<MenuAction>(action), Click(menu, On(menu, Enum.Parse<MenuItem>(item))));
        Assert.Equal(Enum.Parse<MenuPage>(after), menu.Page);
    }

    [Fact]
    public void ReleasingAPressHeldFromBeforeTheMenuOpened_ChoosesNothing_AndLeavesItOpen()
    {
        var menu = new PauseMenu();
        // Uses the main page's layout by name, because the menu's own page is still the closed
        // one.
        var quit = Centre(MenuLayout.Of(MenuPage.Main, Screen, 1f).RectOf(MenuItem.Quit));
        // The button went down (riding) while the menu was closed, over where Quit will be.
        Assert.Equal(MenuAction.None, menu.Pointer(new MenuPointer(quit, true, true, false), Layout(menu)));
        menu.Escape();
        // The button is still down but was not pressed in this frame, so no click may begin here.
        Assert.Equal(MenuAction.None, menu.Pointer(new MenuPointer(quit, false, true, false), Layout(menu)));
        // The release lands on Quit, but its press came before the menu opened, so the two do not
        // make a click.
        Assert.Equal(MenuAction.None, menu.Pointer(new MenuPointer(quit, false, false, true), Layout(menu)));
        Assert.Equal(MenuPage.Main, menu.Page);
    }

    [Theory]
    [InlineData("outside the panel")]
    [InlineData("pressed on one button, released on another")]
    [InlineData("pressed outside, released on a button")]
    public void APressAndReleaseThatAreNotOneClickOnAButton_ChooseNothing(string how)
    {
        var menu = Opened();
        var resume = On(menu, MenuItem.Resume);
        var quit = On(menu, MenuItem.Quit);
        // The last arm serves the third case, a press at (5, 5) and a release on Resume. The press
        // and the release must both be on the same button.
        var action = how switch
        {
            "outside the panel" => Click(menu, new Vector2(5, 5)),
            "pressed on one button, released on another" => Click(menu, resume, quit),
            _ => Click(menu, new Vector2(5, 5), resume),
        };
        Assert.Equal(MenuAction.None, action);
        Assert.Equal(MenuPage.Main, menu.Page);
    }

    [Fact]
    public void Escape_OpensTheMenu_AndClosesItFromEitherPage()
    {
        var menu = Opened();
        menu.Escape();
        Assert.False(menu.IsOpen);
        menu.Escape();
        Click(menu, On(menu, MenuItem.Options));
        Assert.Equal(MenuPage.Options, menu.Page);
        menu.Escape();
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void RestartLevel_WhenNoRaceIsOn_ChoosesNothing()
    {
        var menu = Opened();
        // The button keeps its place in the layout and can still be clicked, but the click returns
        // None and leaves the menu open.
        menu.RestartAvailable = false;
        Assert.Equal(MenuAction.None, Click(menu, On(menu, MenuItem.RestartLevel)));
        Assert.True(menu.IsOpen);
    }

    [Theory]
    [InlineData("Mute", "ToggleMute")]
    [InlineData("Fullscreen", "ToggleFullscreen")]
    public void OptionToggles_AreClickedLikeButtons_AndBackReturnsToTheMainPage(string item, string action)
    {
        var menu = Opened();
        Click(menu, On(menu, MenuItem.Options));
        Assert.Equal(Enum.Parse<MenuAction>(action), Click(menu, On(menu, Enum.Parse<MenuItem>(item))));
        // A toggle leaves the Options page open, so several settings can be changed in one visit.
        Assert.Equal(MenuPage.Options, menu.Page);
        Click(menu, On(menu, MenuItem.Back));
        Assert.Equal(MenuPage.Main, menu.Page);
    }

    [Fact]
    public void TheVolumeSlider_FollowsADragAlongItsTrack_AndIsSetOnTheRelease()
    {
        var menu = Opened();
        Click(menu, On(menu, MenuItem.Options));
        var track = Layout(menu).VolumeTrack;
        var y = track.Y + track.Height / 2;

        // The press alone already moves the volume: a quarter of the way along the track gives
        // 0.25.
        Assert.Equal(MenuAction.VolumeChanged, menu.Pointer(new MenuPointer(new Vector2(track.X + track.Width * 0.25f, y), true, true, false), Layout(menu)));
        Assert.Equal(0.25f, menu.DraggedVolume, 3);
        // Dragged off the row and past the end: the volume follows the x and stops at full.
        Assert.Equal(MenuAction.VolumeChanged, menu.Pointer(new MenuPointer(new Vector2(track.X + track.Width * 2, y + 300), false, true, false), Layout(menu)));
        Assert.Equal(1f, menu.DraggedVolume);
        // The release carries its own position: 50 units left of the track gives 0, not the 1 of
        // the frame before, and VolumeSet marks the end of the drag.
        Assert.Equal(MenuAction.VolumeSet, menu.Pointer(new MenuPointer(new Vector2(track.X - 50, y), false, false, true), Layout(menu)));
        Assert.Equal(0f, menu.DraggedVolume);
        // With the button up, a pointer resting on the track changes nothing.
        Assert.Equal(MenuAction.None, menu.Pointer(new MenuPointer(new Vector2(track.X, y), false, false, false), Layout(menu)));
    }

    /// <summary>
    /// Each scale is the smaller of width / 540 and height / 960: 1280 x 1024 gives min(2.37,
    /// 1.0667), and 300 x 400 gives min(0.5556, 0.4167).
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(1280, 1024, 1.0667f)]
    [InlineData(300, 400, 0.4167f)]
    public void EveryWidget_LiesInsideThePanel_AndThePanelOnTheScreen_WithoutOverlaps(int width, int height, float scale)
    {
        var screen = new Vector2(width, height);
        foreach (var page in new[] { MenuPage.Main, MenuPage.Options })
        {
            var layout = MenuLayout.Of(page, screen, scale);
            Assert.True(layout.Panel.X >= 0 && layout.Panel.Y >= 0 && layout.Panel.X + layout.Panel.Width <= width && layout.Panel.Y + layout.Panel.Height <= height,
                $"{page}: panel {layout.Panel} off a {width} x {height} screen");
            var rects = layout.Items.Select(i => i.Rect).ToList();
            Assert.All(rects, r => Assert.True(r.X >= layout.Panel.X && r.X + r.Width <= layout.Panel.X + layout.Panel.Width
                && r.Y >= layout.Panel.Y && r.Y + r.Height <= layout.Panel.Y + layout.Panel.Height, $"{page}: {r} outside {layout.Panel}"));
            // Compares neighbours only, so the layout must list its items from top to bottom;
            // touching edges are allowed.
            for (var i = 1; i < rects.Count; i++) Assert.True(rects[i].Y >= rects[i - 1].Y + rects[i - 1].Height, $"{page}: rows {i - 1} and {i} overlap");
        }
    }
}

/// <summary>
/// Checks the window size chosen for an asked size (w, h) on a monitor of size (mw, mh).
/// </summary>
public class WindowSizeTests
{
    /// <summary>
    /// For 1080 x 1920, 92 % of 1024 is 942.08, a factor of 0.4907, and the width 529.9 is cut to
    /// 529. For 3000 x 1000 the width decides: 1177.6 / 3000 gives 1177 x 392. The 92 % applies
    /// only once the asked size exceeds the screen, so 1280 x 1024 stays whole. In the last row the
    /// width would be about 10 and is raised to 120, which gives up the shape.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1280, 1024, 540, 960)]    // fits: as asked
    [InlineData(1080, 1920, 1280, 1024, 529, 942)]  // too tall: shrunk to 92 % of the screen's height, same shape
    [InlineData(3000, 1000, 1280, 1024, 1177, 392)] // too wide
    [InlineData(1280, 1024, 1280, 1024, 1280, 1024)] // exactly the screen
    [InlineData(800, 600, 0, 0, 800, 600)]           // no monitor size known: as asked
    [InlineData(100, 9000, 1280, 1024, 120, 942)]    // never below the smallest window
    public void TheSizeUsed_IsTheAskedOne_OrItsShapeShrunkToFitTheScreen(int w, int h, int mw, int mh, int usedW, int usedH) =>
        Assert.Equal((usedW, usedH), WindowSize.Fitting(w, h, mw, mh));
}
