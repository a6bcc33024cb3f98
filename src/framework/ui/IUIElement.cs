namespace Tarvel;

/// <summary>A piece of UI that can redraw its content.</summary>
public interface IUIElement
{
    void Refresh();
}
