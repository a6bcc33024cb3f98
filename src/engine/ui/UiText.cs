using System.Numerics;

namespace Foamride.Engine.UI;

/// <summary>Where a text sits in its rectangle.</summary>
public enum TextAlignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A line of text drawn in its rectangle.</summary>
public sealed class UiText : Widget
{
    public string Text = "";

    /// <summary>Height of the text in reference pixels (scaled with the canvas).</summary>
    public float FontSize = 32f;

    public Color Color = Color.White;
    public TextAlignment Alignment = TextAlignment.Center;

    public override string Kind => "text";

    /// <summary>
    /// The alignment as fractions (0 start, 0.5 centre, 1 end) per axis: the text's top-left corner goes to
    /// rect.Min + (rect.Size - textSize) * fraction.
    /// </summary>
    public static Vector2 Fraction(TextAlignment alignment) => new((int)alignment % 3 * 0.5f, (int)alignment / 3 * 0.5f);
}
