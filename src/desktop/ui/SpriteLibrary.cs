using Foamride.Engine.Data;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Foamride.Desktop.UI;

/// <summary>
/// Sprites by name for image widgets: <c>assets/sprites/NAME.png</c> when the game ships one, else a few
/// pictures made in code ("white", "circle", "vignette", "sky"), so the game needs no art files. A name
/// that is neither is reported once and the image draws as a flat rectangle of its tint.
/// </summary>
internal sealed class SpriteLibrary(ILogger log) : IDisposable
{
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly string? assetsRoot = FindAssets();

    public Texture2D? Get(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (textures.TryGetValue(name, out var known)) return known;
        var texture = LoadFile(name) ?? Generate(name);
        if (texture is null) log.LogWarning("No sprite named '{Sprite}': drawing its tint instead", name);
        else Raylib.SetTextureFilter(texture.Value, TextureFilter.Bilinear);
        textures[name] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
            if (t is { } texture) Raylib.UnloadTexture(texture);
        textures.Clear();
    }

    private Texture2D? LoadFile(string name)
    {
        if (assetsRoot is null || !AssetsRoot.TryResolve(assetsRoot, $"sprites/{name}.png", out var path) || !File.Exists(path)) return null;
        var texture = Raylib.LoadTexture(path);
        return Raylib.IsTextureValid(texture) ? texture : null;
    }

    private static Texture2D? Generate(string name)
    {
        Image image;
        switch (name)
        {
            case "white":
                image = Raylib.GenImageColor(4, 4, Color.White);
                break;
            case "circle":
                image = Raylib.GenImageGradientRadial(128, 128, 0.9f, Color.White, new Color(255, 255, 255, 0));
                break;
            case "vignette":
                image = Raylib.GenImageGradientRadial(256, 256, 0.45f, new Color(255, 255, 255, 0), Color.White);
                break;
            case "sky":
                image = Raylib.GenImageGradientLinear(8, 256, 0, new Color(92, 158, 235, 255), new Color(200, 230, 250, 255));
                break;
            default:
                return null;
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    private static string? FindAssets()
    {
        try { return AssetsRoot.Locate(); }
        catch (DirectoryNotFoundException) { return null; }
    }
}
