namespace Skidline.Engine.Storage;

/// <summary>Facade: the current engine's preferences store (<see cref="PrefsStore"/>).</summary>
public static class Prefs
{
    private static PrefsStore Store => EngineContext.Current.Prefs;

    /// <summary>The integer under <paramref name="key"/>, or 0 when it holds none.</summary>
    public static int GetInt(string key) => Store.GetInt(key, 0);

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when it holds none.</summary>
    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    /// <summary>The float under <paramref name="key"/>, or 0 when it holds none.</summary>
    public static float GetFloat(string key) => Store.GetFloat(key, 0f);

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when it holds none.</summary>
    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);

    /// <summary>The text under <paramref name="key"/>, or the empty text when it holds none.</summary>
    public static string GetString(string key) => Store.GetString(key, "");

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when it holds none.</summary>
    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);

    /// <summary>Stores an integer, replacing whatever the key held.</summary>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>Stores a float, replacing whatever the key held.</summary>
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <summary>Stores a text, replacing whatever the key held.</summary>
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>True when the key holds a value of any type.</summary>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>Removes the key and its value.</summary>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Removes every key.</summary>
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes unsaved values to the disk now.</summary>
    public static void Save() => Store.Save();
}
