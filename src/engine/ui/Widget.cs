namespace Foamride.Engine.UI;

/// <summary>
/// A drawable UI element on a scene object. It is drawn (and, if it takes the pointer, clicked) only while it
/// is active and enabled; its rectangle is the object's <see cref="UiRect"/>, or its parent's when it has none.
/// Widgets draw in hierarchy order, depth-first: later ones are on top.
/// </summary>
public abstract class Widget : Component, IEnableCallback
{
    /// <summary>Lower-case kind name as the UI dump writes it ("text", "slider", "button", "image").</summary>
    public abstract string Kind { get; }

    /// <summary>Whether the pointer can hit this widget; widgets that do not take it let clicks through.</summary>
    public virtual bool TakesPointer => false;

    /// <summary>The widget's rectangle in screen pixels on the host's display, computed now.</summary>
    public ScreenRect ScreenRect => UiLayout.ScreenRectOf(SceneObject, Host.Display);

    /// <summary>On the UI service's list of active, enabled widgets.</summary>
    internal bool SignedIn { get; set; }

    void IEnableCallback.OnEnabled() => UiService.Of(Host).SignIn(this);

    void IEnableCallback.OnDisabled()
    {
        if (SceneObject.Scene is { } scene) UiService.Of(scene.Host).SignOut(this);
        OnHidden();
    }

    /// <summary>The widget stopped being active and enabled: hidden, disabled or being destroyed.</summary>
    private protected virtual void OnHidden() { }
}
