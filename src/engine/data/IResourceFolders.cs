namespace Foamride.Engine.Data;

/// <summary>Assets kept in named folders, loaded all at once by class (pool descriptions under "Pooling").</summary>
public interface IResourceFolders
{
    /// <summary>Every asset of class <typeparamref name="T"/> in the folder, in file-name order; none when the folder is absent.</summary>
    IReadOnlyList<T> LoadAll<T>(string folder) where T : Asset;
}
