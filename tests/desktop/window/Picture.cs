using System.Numerics;
using Raylib_cs;

namespace Foamride.Desktop.Tests.Window;

/// <summary>A PNG read back into memory (raylib's image loader needs no window), with the colour-class checks the window tests use.</summary>
public sealed unsafe class Picture
{
    private readonly Color[] pixels;

    public Picture(string path)
    {
        Assert.True(File.Exists(path), $"no picture at {path}");
        var image = Raylib.LoadImage(path);
        Assert.True(Raylib.IsImageValid(image), $"{path} is not a readable image");
        try
        {
            Width = image.Width;
            Height = image.Height;
            var colors = Raylib.LoadImageColors(image);
            pixels = new ReadOnlySpan<Color>(colors, Width * Height).ToArray();
            Raylib.UnloadImageColors(colors);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public int Width { get; }
    public int Height { get; }

    public Color At(int x, int y) => pixels[y * Width + x];

    /// <summary>How many pixels match, and where their centre lies ((-1, -1) when none do).</summary>
    public (int count, Vector2 centre) Find(Func<Color, bool> match, (int x, int y, int w, int h)? area = null)
    {
        var (ax, ay, aw, ah) = area ?? (0, 0, Width, Height);
        long sx = 0, sy = 0;
        var n = 0;
        for (var y = Math.Max(0, ay); y < Math.Min(Height, ay + ah); y++)
            for (var x = Math.Max(0, ax); x < Math.Min(Width, ax + aw); x++)
                if (match(pixels[y * Width + x])) { sx += x; sy += y; n++; }
        return n == 0 ? (0, new Vector2(-1, -1)) : (n, new Vector2((float)sx / n, (float)sy / n));
    }

    /// <summary>How many pixels match, and the smallest rectangle holding them all (right and bottom edges exclusive).</summary>
    public (int count, Engine.UI.ScreenRect box) Bounds(Func<Color, bool> match)
    {
        int n = 0, minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                if (!match(pixels[y * Width + x])) continue;
                n++;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        return n == 0 ? (0, default) : (n, new Engine.UI.ScreenRect(minX, minY, maxX - minX + 1, maxY - minY + 1));
    }

    /// <summary>Mean of (R + G + B) / 3 over a rectangle.</summary>
    public float Brightness(int x, int y, int w, int h)
    {
        double sum = 0;
        for (var j = y; j < y + h; j++)
            for (var i = x; i < x + w; i++)
            {
                var c = At(i, j);
                sum += (c.R + c.G + c.B) / 3.0;
            }
        return (float)(sum / (w * h));
    }

    public static bool Reddish(Color c) => c.R > 120 && c.G < 70 && c.B < 70;
    public static bool Bluish(Color c) => c.B > 120 && c.R < 70 && c.G < 110;
}
