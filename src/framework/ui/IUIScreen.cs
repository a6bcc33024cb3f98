namespace Tarvel;

/// <summary>A screen that opens and closes under its game-state key.</summary>
public interface IUIScreen
{
    EGamestate Type { get; }
    void Open();
    void Close();
}
