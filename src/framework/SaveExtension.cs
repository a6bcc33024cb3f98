using Foamride.Engine.Data;

namespace Tarvel;

/// <summary>Records as compact JSON of their public fields under a key of the settings store.</summary>
public static class SaveExtension
{
    /// <summary>Stores the JSON text of <paramref name="value"/> under <paramref name="id"/>, replacing any earlier text.</summary>
    public static void Save<T>(this ISettingsStore store, T value, string id) where T : class =>
        store.SetString(id, JsonFields.ToJson(value));

    /// <summary>
    /// Overwrites the fields of <paramref name="value"/> that the text under <paramref name="id"/> names, if the
    /// key exists; returns <paramref name="value"/> either way. Text that is not valid JSON throws
    /// <see cref="System.Text.Json.JsonException"/>.
    /// </summary>
    public static T Override<T>(this ISettingsStore store, string id, T value) where T : class
    {
        if (store.HasKey(id)) JsonFields.FromJsonOverwrite(store.GetString(id), value);
        return value;
    }

    /// <summary>A new record read from the text under <paramref name="id"/>, or <paramref name="defaultValue"/> when the key is absent.</summary>
    public static T Load<T>(this ISettingsStore store, string id, T defaultValue) where T : class, new()
    {
        if (!store.HasKey(id)) return defaultValue;
        var record = new T();
        JsonFields.FromJsonOverwrite(store.GetString(id), record);
        return record;
    }
}
