/*
 * Paints one frame of the menu from state held elsewhere: PauseMenu supplies the page and whether
 * a restart is allowed, MenuLayout the rectangles, and Values the settings to show. Draw walks the
 * layout's items and hands each to Button, Slider or Toggle, which place their words through Text
 * or Label. Raylib paints in call order, so everything goes from back to front. The mouse is read
 * only to tint what it hovers over; choosing is left to PauseMenu.Pointer. Sign needs no menu and
 * can be drawn by itself.
 */
using System.Numerics;
using Foamride.Desktop.UI;
using Raylib_cs;

namespace Foamride.Desktop.Window;

/// <summary>Draws the pause menu over the game: a dimmed screen, a panel, its page's buttons or option rows.</summary>
internal static class PauseMenuView
{
    private static readonly Color Ink = new(30, 36, 60, 255);
    private static readonly Color Faint = new(150, 154, 170, 255);
    private static readonly Color Blue = new(50, 110, 220, 255);
    private static readonly Color Green = new(40, 170, 90, 255);
    private static readonly Color Red = new(230, 70, 60, 255);

    /// <summary>What the options page shows: the values in force.</summary>
    public readonly record struct Values(float Volume, bool Muted, bool Fullscreen, bool GhostShown);

    /// <summary>
    /// The layout must have been built for the menu's current page: the title follows menu.Page
    /// while the rows come from the layout, so a mismatch would put one page's title over the
    /// other's rows.
    /// </summary>
    public static void Draw(FontLibrary fonts, PauseMenu menu, MenuLayout layout, Vector2 screen, Values values)
    {
        var scale = layout.Scale;
        Raylib.DrawRectangle(0, 0, (int)screen.X, (int)screen.Y, new Color(10, 14, 30, 170));
        Raylib.DrawRectangleRounded(layout.Panel, 0.12f, 8, new Color(250, 250, 252, 255));
        Text(fonts.Bold, fonts, menu.Page == MenuPage.Options ? "Options" : "Paused", layout.TitleCentre, 40 * scale, Ink);
        var mouse = Raylib.GetMousePosition();
        // These are the same rectangles MenuLayout.ItemAt tests, so a widget is clicked where it
        // is seen. An item without a case below would leave its row blank yet still take clicks.
        foreach (var (item, rect) in layout.Items)
        {
            var hover = Raylib.CheckCollisionPointRec(mouse, rect);
            switch (item)
            {
                case MenuItem.Resume: Button(fonts, rect, "Resume", Green, hover, scale); break;
                // Greyed and without hover when no restart is allowed, matching PauseMenu.Choose,
                // which then returns no action for it.
                case MenuItem.RestartLevel: Button(fonts, rect, "Restart level", menu.RestartAvailable ? Blue : Faint, hover && menu.RestartAvailable, scale); break;
                case MenuItem.Options: Button(fonts, rect, "Options", Blue, hover, scale); break;
                case MenuItem.Quit: Button(fonts, rect, "Quit", Red, hover, scale); break;
                case MenuItem.Back: Button(fonts, rect, "Back", Green, hover, scale); break;
                // The track is the one VolumeAt measures against, so during a drag the knob sits
                // under the pointer until it passes either end.
                case MenuItem.Volume: Slider(fonts, rect, layout.VolumeTrack, "Sound volume", values.Volume, scale); break;
                case MenuItem.Mute: Toggle(fonts, rect, "Mute", values.Muted, hover, scale); break;
                case MenuItem.Fullscreen: Toggle(fonts, rect, "Fullscreen", values.Fullscreen, hover, scale); break;
                case MenuItem.Ghost: Toggle(fonts, rect, "Show the ghost", values.GhostShown, hover, scale); break;
            }
        }
    }

    private static void Button(FontLibrary fonts, Rectangle rect, string label, Color color, bool hover, float scale)
    {
        Raylib.DrawRectangleRounded(rect, 0.4f, 8, hover ? Raylib.ColorBrightness(color, 0.15f) : color);
        Text(fonts.Bold, fonts, label, Centre(rect), 28 * scale, Color.White);
    }

    private static void Slider(FontLibrary fonts, Rectangle row, Rectangle track, string label, float value, float scale)
    {
        Label(fonts, row, label, scale);
        Raylib.DrawRectangleRounded(track, 1f, 8, new Color(215, 218, 228, 255));
        // Expects a value from 0 to 1, as it is not clamped here. On a track 156 wide, 0.5 fills
        // 78; at 0 the fill is skipped and the knob alone marks the left end.
        var filled = track with { Width = track.Width * value };
        if (filled.Width > 0) Raylib.DrawRectangleRounded(filled, 1f, 8, Blue);
        Raylib.DrawCircleV(new Vector2(track.X + track.Width * value, track.Y + track.Height / 2), track.Height * 0.9f, Ink);
    }

    private static void Toggle(FontLibrary fonts, Rectangle row, string label, bool on, bool hover, float scale)
    {
        if (hover) Raylib.DrawRectangleRounded(row, 0.3f, 8, new Color(236, 238, 245, 255));
        Label(fonts, row, label, scale);
        // The shares 0.22 above and 0.56 for the box leave 0.22 below, which centres it in the
        // row; its right edge stops 12 scaled units short of the row's.
        var box = new Rectangle(row.X + row.Width - 96 * scale, row.Y + row.Height * 0.22f, 84 * scale, row.Height * 0.56f);
        Raylib.DrawRectangleRounded(box, 1f, 8, on ? Green : new Color(200, 203, 214, 255));
        var knob = box.Height * 0.42f;
        // Half the box's height in from either end is the centre of its rounded cap, so the knob
        // keeps an even margin there.
        Raylib.DrawCircleV(new Vector2(on ? box.X + box.Width - box.Height / 2 : box.X + box.Height / 2, box.Y + box.Height / 2), knob, Color.White);
        Text(fonts.Bold, fonts, on ? "on" : "off", new Vector2(box.X - 36 * scale, box.Y + box.Height / 2), 22 * scale, on ? Green : Faint);
    }

    /// <summary>
    /// Left-aligned, unlike Text, and centred only vertically. Nothing shortens a long label, so it
    /// would run under the slider or switch.
    /// </summary>
    private static void Label(FontLibrary fonts, Rectangle row, string label, float scale)
    {
        var size = 26 * scale;
        var spacing = fonts.Spacing(fonts.Regular, size);
        var measured = Raylib.MeasureTextEx(fonts.Regular, label, size, spacing);
        Raylib.DrawTextEx(fonts.Regular, label, new Vector2(row.X + 12 * scale, row.Y + (row.Height - measured.Y) / 2), size, spacing, Ink);
    }

    /// <summary>A short sign below the level and fuel read-outs (the M key's "Sound off"), fading out over its last third.</summary>
    public static void Sign(FontLibrary fonts, Vector2 screen, float scale, string text, float fade)
    {
        var size = 30 * scale;
        var spacing = fonts.Spacing(fonts.Bold, size);
        var measured = Raylib.MeasureTextEx(fonts.Bold, text, size, spacing);
        var box = new Rectangle((screen.X - measured.X) / 2 - 24 * scale, 230 * scale, measured.X + 48 * scale, measured.Y + 20 * scale);
        // Clamping keeps the cast within a byte. A fade of 0.5 gives 127 for the words and 101 for
        // the backdrop, so both vanish together.
        var alpha = (byte)(255 * Math.Clamp(fade, 0f, 1f));
        Raylib.DrawRectangleRounded(box, 0.5f, 8, new Color((byte)20, (byte)24, (byte)40, (byte)(alpha * 0.8f)));
        Text(fonts.Bold, fonts, text, Centre(box), size, new Color((byte)255, (byte)255, (byte)255, alpha));
    }

    private static Vector2 Centre(Rectangle r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>
    /// Measures with the same font, size and spacing it draws with; if they differed, the text
    /// would sit off its centre.
    /// </summary>
    private static void Text(Font font, FontLibrary fonts, string text, Vector2 centre, float size, Color color)
    {
        var spacing = fonts.Spacing(font, size);
        var measured = Raylib.MeasureTextEx(font, text, size, spacing);
        Raylib.DrawTextEx(font, text, centre - measured / 2, size, spacing, color);
    }
}
