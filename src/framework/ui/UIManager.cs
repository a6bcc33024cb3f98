using Foamride.Engine;
using Foamride.Engine.UI;

namespace Tarvel;

/// <summary>
/// Collects the scene's screens at creation into two static registries (by game state, and by screen
/// class for subclasses of <see cref="UIScreen"/>) and opens and closes them for the game states.
/// </summary>
public sealed class UIManager : Component, ICreateCallback
{
    private static Dictionary<EGamestate, UIScreen> stateScreens = new();
    private static Dictionary<Type, UIScreen> uiScreens = new();
    private static UiImage? background;

    private UiImage? backgroundScreen;
    private EGamestate previewScreen;

    public void OnCreate()
    {
        var screens = Scene.FindAll<UIScreen>();
        var byState = new Dictionary<EGamestate, UIScreen>();
        foreach (var screen in screens) byState.Add(screen.Type, screen);
        var byClass = new Dictionary<Type, UIScreen>();
        foreach (var screen in byState.Values)
            if (screen.GetType() != typeof(UIScreen)) byClass.Add(screen.GetType(), screen);
        stateScreens = byState;
        uiScreens = byClass;
        foreach (var screen in stateScreens.Values) screen.Subscribe();
        background = backgroundScreen;
    }

    /// <summary>Closes every screen, then opens the one of <paramref name="type"/> (if any) and applies its background.</summary>
    public static void OpenScreen(EGamestate type)
    {
        foreach (var screen in stateScreens.Values) screen.Close();
        if (!stateScreens.TryGetValue(type, out var opened)) return;
        opened.Open();
        if (background is not null)
        {
            background.SceneObject.SetActive(opened.UseBackground);
            ChangeBackground(opened.BackgroundSprite, opened.BackgroundColor);
        }
    }

    /// <summary>Opens the screen of <paramref name="type"/> on top of the open ones; a type without a screen is a lookup failure.</summary>
    public static void OpenScreenAdditionaly(EGamestate type) => stateScreens[type].Open();

    public static void CloseScreen(EGamestate type) => stateScreens[type].Close();

    public static UIScreen GetUIScreen(EGamestate type) => stateScreens[type];

    /// <summary>The scene's one screen of class <typeparamref name="T"/>; a plain <see cref="UIScreen"/> is not found here.</summary>
    public static T GetUIScreen<T>() where T : UIScreen => (T)uiScreens[typeof(T)];

    public static void ChangeBackground(string sprite, Color color)
    {
        var image = background ?? throw new InvalidOperationException("The UI manager has no background image.");
        image.Sprite = sprite;
        image.Color = color;
    }

    /// <summary>Same with the tint opaque white.</summary>
    public static void ChangeBackground(string sprite) => ChangeBackground(sprite, Color.White);

    /// <summary>Authoring aid: shows only the screen of <c>previewScreen</c>.</summary>
    public void ShowPreview()
    {
        var screens = Scene.FindAll<UIScreen>().ToArray();
        var picked = Array.Find(screens, s => s.Type == previewScreen)
            ?? throw new InvalidOperationException($"No screen of type {previewScreen} to preview.");
        HidePreview(screens);
        picked.Open();
    }

    /// <summary>Authoring aid: closes every screen of the scene.</summary>
    public void HidePreview() => HidePreview(Scene.FindAll<UIScreen>().ToArray());

    private static void HidePreview(UIScreen[] screens)
    {
        foreach (var screen in screens) screen.Close();
    }
}
