using Foamride.Engine;

namespace Tarvel;

/// <summary>
/// A screen of the game. Its root object (<c>screen</c>, by default the first child of this object, taken
/// at creation) is shown and hidden; this object itself stays active so the UI manager always finds it.
/// </summary>
// The UI manager registers screens by type and its subclasses by class: each once per scene.
[OneOfEachSubclassInScene]
public class UIScreen : Component, IUIScreen, IUIElement, ICreateCallback
{
    [UniqueInScene] private EGamestate type;
    private bool getScreenFromChild = true;
    private SceneObject? screen;
    private bool useBackground;
    private Color backgroundColor;
    private string backgroundSprite = "";
    // Authoring switches only: they offer the lists below for editing; nothing reads them.
#pragma warning disable CS0169
    private bool hideElementsOnOpen;
    private bool showElementsOnHide;
#pragma warning restore CS0169
    private SceneObject[] elementsToHideOnOpen = [];
    private SceneObject[] elementsToShowOnHide = [];

    /// <summary>The key the screen is registered and opened under.</summary>
    public EGamestate Type => type;
    public bool UseBackground => useBackground;
    public Color BackgroundColor => backgroundColor;

    /// <summary>Name of the picture the shared background shows while this is a state's main screen.</summary>
    public string BackgroundSprite => backgroundSprite;

    /// <summary>The root that is shown and hidden.</summary>
    public SceneObject? Screen => screen;

    public void OnCreate()
    {
        if (getScreenFromChild) screen = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;
    }

    /// <summary>Hides the listed elements, then shows the screen.</summary>
    public virtual void Open()
    {
        foreach (var element in elementsToHideOnOpen) element.SetActive(false);
        RootOrThrow().SetActive(true);
    }

    /// <summary>Shows the listed elements, then hides the screen.</summary>
    public virtual void Close()
    {
        foreach (var element in elementsToShowOnHide) element.SetActive(true);
        RootOrThrow().SetActive(false);
    }

    public virtual void Refresh()
    {
    }

    /// <summary>Called once by the UI manager when the scene is created: the place to wire buttons.</summary>
    public virtual void Subscribe()
    {
    }

    private SceneObject RootOrThrow() => screen
        ?? throw new InvalidOperationException($"{this} has no screen root: give it a child or author its screen.");
}
