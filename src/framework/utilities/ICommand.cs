namespace Tarvel;

/// <summary>An action that can be undone.</summary>
public interface ICommand
{
    void Execute();
    void Undo();
}
