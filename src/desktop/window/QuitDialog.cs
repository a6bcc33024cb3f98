/*
 * Computes and paints a two-button confirmation panel, keeping no state and deciding nothing
 * itself. Draw takes its rectangles from Layout, which depends only on screen size and scale, so a
 * caller testing clicks with the same arguments gets the buttons exactly as painted.
 */
using System.Numerics;
using Foamride.Desktop.UI;
using Raylib_cs;

namespace Foamride.Desktop.Window;

/// <summary>The "quit?" panel drawn over the game while the window asks.</summary>
internal static class QuitDialog
{
    public readonly record struct Rects(Rectangle Panel, Rectangle Quit, Rectangle Stay);

    public static Rects Layout(Vector2 screen, float scale)
    {
        // On a narrow screen the width is capped at 90%, and the buttons shrink with it while
        // heights and gaps still follow the scale.
        var w = MathF.Min(420 * scale, screen.X * 0.9f);
        var h = 230 * scale;
        var panel = new Rectangle((screen.X - w) / 2, (screen.Y - h) / 2, w, h);
        // The 60 is three gaps of 20: left, between and right. At scale 1 with a 420 panel each
        // button is 180 wide, spanning 20 to 200 and 220 to 400.
        var bw = (w - 60 * scale) / 2;
        var bh = 64 * scale;
        var by = panel.Y + h - bh - 24 * scale;
        return new Rects(panel,
            new Rectangle(panel.X + 20 * scale, by, bw, bh),
            new Rectangle(panel.X + 40 * scale + bw, by, bw, bh));
    }

    public static void Draw(FontLibrary fonts, Vector2 screen, float scale)
    {
        var r = Layout(screen, scale);
        Raylib.DrawRectangle(0, 0, (int)screen.X, (int)screen.Y, new Color(10, 14, 30, 170));
        Raylib.DrawRectangleRounded(r.Panel, 0.18f, 8, new Color(250, 250, 252, 255));
        Text(fonts.Bold, fonts, "Quit Foamride?", new Vector2(r.Panel.X + r.Panel.Width / 2, r.Panel.Y + 52 * scale), 40 * scale, new Color(30, 36, 60, 255));
        Text(fonts.Regular, fonts, "Esc again to quit, any other key to play on", new Vector2(r.Panel.X + r.Panel.Width / 2, r.Panel.Y + 100 * scale), 17 * scale, new Color(90, 96, 120, 255));
        Button(fonts, r.Quit, "Quit", new Color(230, 70, 60, 255), scale);
        Button(fonts, r.Stay, "Play on", new Color(40, 170, 90, 255), scale);
    }

    private static void Button(FontLibrary fonts, Rectangle rect, string label, Color color, float scale)
    {
        // Hover only brightens the button; a click is not looked at here.
        var hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), rect);
        Raylib.DrawRectangleRounded(rect, 0.4f, 8, hover ? Raylib.ColorBrightness(color, 0.15f) : color);
        Text(fonts.Bold, fonts, label, new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2), 28 * scale, Color.White);
    }

    private static void Text(Font font, FontLibrary fonts, string text, Vector2 centre, float size, Color color)
    {
        // Spacing depends on font and size, and must be the same for measuring and drawing to keep
        // the text centred.
        var spacing = fonts.Spacing(font, size);
        var measured = Raylib.MeasureTextEx(font, text, size, spacing);
        Raylib.DrawTextEx(font, text, centre - measured / 2, size, spacing, color);
    }
}
