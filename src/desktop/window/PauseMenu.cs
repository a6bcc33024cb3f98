using System.Numerics;
using Raylib_cs;

namespace Foamride.Desktop.Window;

internal enum MenuPage { Closed, Main, Options }

/// <summary>What the pause menu's widgets are; the options page lists its rows in <see cref="PauseMenu.OptionRows"/>.</summary>
internal enum MenuItem { Resume, RestartLevel, Options, Quit, Volume, Mute, Fullscreen, Ghost, Back }

/// <summary>What a frame of the pointer did to the menu, for the window to carry out.</summary>
internal enum MenuAction { None, Resume, RestartLevel, Quit, VolumeChanged, VolumeSet, ToggleMute, ToggleFullscreen, ToggleGhost }

/// <summary>The pointer as the menu reads it in one frame: where it is, and whether the button went down, is down, came up.</summary>
internal readonly record struct MenuPointer(Vector2 Position, bool Pressed, bool Down, bool Released);

/// <summary>
/// The pause menu: Esc opens it on its main page (Resume, Restart level, Options, Quit); Esc again, or a
/// click on Resume, closes it. A click is a press and a release on the same widget, both while the menu is
/// open, so letting go of a button held since before the menu opened chooses nothing. The options page
/// has the sound volume (a slider: press and drag), mute and fullscreen, and Back. Only state and
/// hit-testing here; the window draws it (<see cref="PauseMenuView"/>) and carries out the actions.
/// </summary>
internal sealed class PauseMenu
{
    /// <summary>The options page's rows, top to bottom; an option is one more item here and in <see cref="PauseMenuView"/>.</summary>
    public static readonly IReadOnlyList<MenuItem> OptionRows = [MenuItem.Volume, MenuItem.Mute, MenuItem.Fullscreen, MenuItem.Ghost];

    public static readonly IReadOnlyList<MenuItem> MainItems = [MenuItem.Resume, MenuItem.RestartLevel, MenuItem.Options, MenuItem.Quit];

    private MenuItem? pressed;

    public MenuPage Page { get; private set; }
    public bool IsOpen => Page != MenuPage.Closed;

    /// <summary>Whether "Restart level" can be chosen now (a race is on); the window sets it each frame.</summary>
    public bool RestartAvailable { get; set; } = true;

    /// <summary>The volume being dragged on the slider, 0 to 1; read it on <see cref="MenuAction.VolumeChanged"/>.</summary>
    public float DraggedVolume { get; private set; }

    /// <summary>Esc: opens the menu, or closes it from any page.</summary>
    public void Escape()
    {
        Page = IsOpen ? MenuPage.Closed : MenuPage.Main;
        pressed = null;
    }

    public void Close()
    {
        Page = MenuPage.Closed;
        pressed = null;
    }

    /// <summary>One frame of the pointer against the menu laid out by <paramref name="layout"/>.</summary>
    public MenuAction Pointer(MenuPointer pointer, MenuLayout layout)
    {
        if (!IsOpen) return MenuAction.None;
        if (pointer.Pressed) pressed = layout.ItemAt(pointer.Position);
        if (pressed == MenuItem.Volume && (pointer.Down || pointer.Released))
        {
            DraggedVolume = layout.VolumeAt(pointer.Position.X);
            if (!pointer.Released) return MenuAction.VolumeChanged;
            pressed = null;
            return MenuAction.VolumeSet;
        }
        if (!pointer.Released || pressed is not { } item) return MenuAction.None;
        pressed = null;
        if (layout.ItemAt(pointer.Position) != item) return MenuAction.None;
        return Choose(item);
    }

    private MenuAction Choose(MenuItem item)
    {
        switch (item)
        {
            case MenuItem.Resume:
                Close();
                return MenuAction.Resume;
            case MenuItem.RestartLevel when RestartAvailable:
                Close();
                return MenuAction.RestartLevel;
            case MenuItem.Options:
                Page = MenuPage.Options;
                return MenuAction.None;
            case MenuItem.Back:
                Page = MenuPage.Main;
                return MenuAction.None;
            case MenuItem.Quit:
                return MenuAction.Quit;
            case MenuItem.Mute:
                return MenuAction.ToggleMute;
            case MenuItem.Fullscreen:
                return MenuAction.ToggleFullscreen;
            case MenuItem.Ghost:
                return MenuAction.ToggleGhost;
            default:
                return MenuAction.None;
        }
    }
}

/// <summary>Where the menu's panel and widgets are on a screen, at the scale of the 540 x 960 reference canvas.</summary>
internal sealed class MenuLayout
{
    public const float RowHeight = 70f;
    public const float Gap = 16f;

    private readonly List<(MenuItem Item, Rectangle Rect)> items = new();

    public Rectangle Panel { get; }
    public Vector2 TitleCentre { get; }
    public float Scale { get; }
    public IReadOnlyList<(MenuItem Item, Rectangle Rect)> Items => items;

    /// <summary>The slider's track on the options page (zero size on the main page).</summary>
    public Rectangle VolumeTrack { get; }

    private MenuLayout(MenuPage page, Vector2 screen, float scale)
    {
        Scale = scale;
        var rows = page == MenuPage.Options ? [.. PauseMenu.OptionRows, MenuItem.Back] : PauseMenu.MainItems;
        var w = MathF.Min(420 * scale, screen.X * 0.92f);
        var title = 90 * scale;
        var h = title + rows.Count * (RowHeight + Gap) * scale + 20 * scale;
        Panel = new Rectangle((screen.X - w) / 2, (screen.Y - h) / 2, w, h);
        TitleCentre = new Vector2(Panel.X + w / 2, Panel.Y + 50 * scale);
        var y = Panel.Y + title;
        foreach (var item in rows)
        {
            var rect = new Rectangle(Panel.X + 24 * scale, y, w - 48 * scale, RowHeight * scale);
            items.Add((item, rect));
            if (item == MenuItem.Volume)
                VolumeTrack = new Rectangle(rect.X + rect.Width * 0.53f, rect.Y + rect.Height * 0.35f, rect.Width * 0.42f, rect.Height * 0.3f);
            y += (RowHeight + Gap) * scale;
        }
    }

    public static MenuLayout Of(MenuPage page, Vector2 screen, float scale) => new(page, screen, scale);

    public Rectangle RectOf(MenuItem item) => items.First(i => i.Item == item).Rect;

    public MenuItem? ItemAt(Vector2 point)
    {
        foreach (var (item, rect) in items)
            if (point.X >= rect.X && point.X < rect.X + rect.Width && point.Y >= rect.Y && point.Y < rect.Y + rect.Height) return item;
        return null;
    }

    /// <summary>The volume a pointer at screen x sets on the slider: 0 at the track's left end, 1 at its right.</summary>
    public float VolumeAt(float x) => VolumeTrack.Width <= 0 ? 0f : Math.Clamp((x - VolumeTrack.X) / VolumeTrack.Width, 0f, 1f);
}
