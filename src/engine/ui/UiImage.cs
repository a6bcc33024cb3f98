namespace Foamride.Engine.UI;

/// <summary>How a picture fills its rectangle.</summary>
public enum ImageFit
{
    /// <summary>Stretched to the rectangle.</summary>
    Stretch,

    /// <summary>Scaled to cover the rectangle with its own aspect kept; the overflow is cropped (full-screen backgrounds).</summary>
    Cover,
}

/// <summary>A picture (a sprite by name; none draws a plain rectangle) tinted with a colour.</summary>
public sealed class UiImage : Widget
{
    /// <summary>Name of the sprite the renderer looks up; empty draws the tint as a flat rectangle.</summary>
    public string Sprite = "";

    /// <summary>Multiplies the picture's colours; opaque white shows it as it is.</summary>
    public Color Color = Color.White;

    public ImageFit Fit = ImageFit.Stretch;

    /// <summary>Takes the pointer, so that presses on it do not reach what lies below (a panel over the game).</summary>
    public bool BlocksPointer;

    public override string Kind => "image";
    public override bool TakesPointer => BlocksPointer;
}
