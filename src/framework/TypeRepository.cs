namespace Tarvel;

/// <summary>A container of at most one <typeparamref name="TValue"/> per exact type.</summary>
public sealed class TypeRepository<TValue> where TValue : class
{
    private readonly Dictionary<Type, TValue> dataBase;

    public TypeRepository(Dictionary<Type, TValue> dataBase) => this.dataBase = dataBase;

    public TypeRepository() : this(new Dictionary<Type, TValue>())
    {
    }

    /// <summary>The entry stored under exactly <typeparamref name="T"/>; a missing entry is a lookup failure.</summary>
    public T Get<T>() where T : class => (T)(object)dataBase[typeof(T)];

    /// <summary>Stores <paramref name="data"/> under <typeparamref name="T"/> unless an entry exists.</summary>
    public void TryCreateData<T>(T data) where T : class, TValue => dataBase.TryAdd(typeof(T), data);

    /// <summary>Replaces the entry under <typeparamref name="T"/> if there is one.</summary>
    public void OverrideData<T>(T data) where T : class, TValue
    {
        if (dataBase.ContainsKey(typeof(T))) dataBase[typeof(T)] = data;
    }

    /// <summary>Removes the entry under <typeparamref name="T"/>; the argument is not consulted.</summary>
    public void Remove<T>(T data) where T : class, TValue => dataBase.Remove(typeof(T));

    public bool HasType<T>() where T : class => dataBase.ContainsKey(typeof(T));
}
