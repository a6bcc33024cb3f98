using System.Numerics;
using Foamride.Engine;
using Foamride.Engine.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Foamride.Desktop.UI;

/// <summary>
/// Draws the engine's widgets over the world in their draw order, at the rectangles the engine's layout
/// gives on this window: images and backgrounds, texts, sliders as gauges, buttons with hover and pressed looks.
/// </summary>
internal sealed class UiPass(FontLibrary fonts, SpriteLibrary sprites)
{
    private readonly List<WidgetView> views = new();
    private readonly Dictionary<SceneObject, float> pressedShift = new();
    private readonly HashSet<UiButton> pressed = new();
    private readonly HashSet<UiButton> pressedBefore = new();

    /// <summary>Widgets drawn in the last frame.</summary>
    public int DrawnCount { get; private set; }

    private int presses;

    /// <summary>Buttons that went down since the last call (for the click sound).</summary>
    public int TakePresses()
    {
        var n = presses;
        presses = 0;
        return n;
    }

    public void Draw(Host host)
    {
        UiService.Of(host).CollectDrawList(views);
        pressedShift.Clear();
        DrawnCount = 0;
        foreach (var view in views)
        {
            if (view.Rect.Width <= 0 || view.Rect.Height <= 0) continue;
            DrawnCount++;
            switch (view.Widget)
            {
                case UiImage image: DrawImage(image, view); break;
                case UiText text: DrawText(text, view); break;
                case UiSlider slider: DrawSlider(slider, view); break;
                case UiButton button: DrawButton(button, view); break;
            }
        }
        views.Clear();
        foreach (var b in pressed) if (!pressedBefore.Contains(b)) presses++;
        pressedBefore.Clear();
        pressedBefore.UnionWith(pressed);
        pressed.Clear();
    }

    private void DrawImage(UiImage image, WidgetView view)
    {
        var tint = ToRaylib(image.Color);
        if (tint.A == 0) return;
        var dest = Rect(view.Rect);
        if (sprites.Get(image.Sprite) is not { } texture)
        {
            Raylib.DrawRectangleRec(dest, tint);
            return;
        }
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        if (image.Fit == ImageFit.Cover)
        {
            // Keep the picture's shape: crop the source to the rectangle's aspect instead of stretching it.
            var k = MathF.Max(dest.Width / texture.Width, dest.Height / texture.Height);
            var w = dest.Width / k;
            var h = dest.Height / k;
            source = new Rectangle((texture.Width - w) / 2, (texture.Height - h) / 2, w, h);
        }
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, tint);
    }

    private void DrawText(UiText text, WidgetView view)
    {
        if (string.IsNullOrEmpty(text.Text) || text.Color.A <= 0) return;
        var font = fonts.Bold;
        var size = MathF.Max(1f, text.FontSize * view.PixelScale);
        var spacing = fonts.Spacing(font, size);
        var measured = Raylib.MeasureTextEx(font, text.Text, size, spacing);
        var rect = view.Rect;
        var at = rect.Min + (rect.Size - measured) * UiText.Fraction(text.Alignment);
        at.Y += ShiftOf(text.SceneObject);
        at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
        var color = ToRaylib(text.Color);
        var c = text.Color;
        if (0.3f * c.R + 0.59f * c.G + 0.11f * c.B > 0.6f)
        {
            // Light text gets a soft drop shadow, so it reads over a bright sky as well as over the road.
            var offset = MathF.Max(1f, MathF.Round(size * 0.05f));
            Raylib.DrawTextEx(font, text.Text, at + new Vector2(0, offset), size, spacing, new Color(0, 0, 0, (int)(90 * c.A)));
        }
        Raylib.DrawTextEx(font, text.Text, at, size, spacing, color);
    }

    private static void DrawSlider(UiSlider slider, WidgetView view)
    {
        var r = Rect(view.Rect);
        Raylib.DrawRectangleRounded(r, 1f, 12, ToRaylib(slider.TrackColor));
        var t = slider.NormalizedValue;
        if (t <= 0) return;
        var pad = MathF.Min(MathF.Max(2f, 4f * view.PixelScale), r.Height * 0.2f);
        var inner = new Rectangle(r.X + pad, r.Y + pad, (r.Width - 2 * pad) * t, r.Height - 2 * pad);
        if (inner.Width < 1 || inner.Height < 1) return;
        var fill = ToRaylib(slider.FillColor);
        Raylib.DrawRectangleRounded(inner, 1f, 12, fill);
        // A light band along the top gives the fill a rounded, glossy look.
        var gloss = new Rectangle(inner.X + inner.Height * 0.25f, inner.Y + inner.Height * 0.15f,
            MathF.Max(0, inner.Width - inner.Height * 0.5f), inner.Height * 0.22f);
        if (gloss.Width > 1) Raylib.DrawRectangleRounded(gloss, 1f, 8, new Color(255, 255, 255, 60));
    }

    private void DrawButton(UiButton button, WidgetView view)
    {
        var r = Rect(view.Rect);
        var lip = MathF.Round(MathF.Max(2f, 6f * view.PixelScale));
        var face = ToRaylib(button.Color);
        if (!button.Interactable) face = Raylib.ColorAlpha(Raylib.ColorLerp(face, new Color(150, 150, 150, 255), 0.6f), 0.7f);
        else if (button.IsPressed) face = Raylib.ColorBrightness(face, -0.18f);
        else if (button.IsHovered) face = Raylib.ColorBrightness(face, 0.15f);
        if (button.IsPressed) pressed.Add(button);
        var shift = button.IsPressed ? lip : 0f;
        pressedShift[button.SceneObject] = shift;
        const float roundness = 0.45f;
        var body = new Rectangle(r.X, r.Y, r.Width, r.Height - lip);
        Raylib.DrawRectangleRounded(body with { Y = body.Y + lip }, roundness, 10, Raylib.ColorBrightness(face, -0.35f));
        Raylib.DrawRectangleRounded(body with { Y = body.Y + shift }, roundness, 10, face);
    }

    /// <summary>How far a pressed button above this object has sunk, so its label sinks with it.</summary>
    private float ShiftOf(SceneObject obj)
    {
        for (var o = obj.Parent; o is not null; o = o.Parent)
            if (pressedShift.TryGetValue(o, out var shift)) return shift;
        return 0f;
    }

    private static Rectangle Rect(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static Color ToRaylib(Engine.Color c) => Render.WorldPass.ToRaylib(c);
}
