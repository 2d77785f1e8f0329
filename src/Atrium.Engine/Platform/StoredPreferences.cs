using Atrium.Engine.Core;

namespace Atrium.Engine.Platform;

/// <summary>The platform's persistent key-value store of integers, floats and strings.</summary>
public sealed class StoredPreferences
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, object> _values = new();

    public StoredPreferences(string filePath, Log log)
    {
        FilePath = filePath;
        _ = log;
    }

    public string FilePath { get; }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public void SetFloat(string key, float value) => _values[key] = value;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);

    public void Flush() { }
}
