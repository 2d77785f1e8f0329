using System.Globalization;
using System.Text.Json;
using Atrium.Engine.Core;

namespace Atrium.Engine.Platform;

/// <summary>
/// The platform's persistent key-value store of integers, floats and strings, kept in one JSON
/// file: <c>{ "int": { … }, "float": { … }, "string": { … } }</c>, so that a value comes back with
/// the type it was written with.
/// </summary>
public sealed class StoredPreferences
{
    public const string FileName = "preferences.json";

    private const string IntSection = "int";
    private const string FloatSection = "float";
    private const string StringSection = "string";

    private readonly Dictionary<string, object> _values = new();
    private readonly Log _log;
    private bool _dirty;

    /// <summary>
    /// Loads the file when it exists; a file that cannot be read is moved aside and defaults are
    /// used. A temporary file that a write stopped half-way (a killed process) left is removed.
    /// </summary>
    public StoredPreferences(string filePath, Log log)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        RemoveStaleTemporaryFile();
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where a write goes before it replaces the file, so a crash mid-write leaves the old file whole.</summary>
    public string TemporaryFilePath => FilePath + ".tmp";

    /// <summary>The integer stored under the key; false when there is none, or a float or a string is stored there.</summary>
    public bool TryGetInt(string key, out int value)
    {
        if (_values.TryGetValue(key, out var v) && v is int i)
        {
            value = i;
            return true;
        }
        value = 0;
        return false;
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    /// <summary>Stores a value in memory, replacing one of any type under the key; <see cref="Flush"/> writes it.</summary>
    /// <exception cref="ArgumentNullException">The key is null.</exception>
    /// <exception cref="ArgumentException">The key holds half a surrogate pair, which the file cannot keep.</exception>
    public void SetInt(string key, int value) => Set(key, value);

    /// <inheritdoc cref="SetInt"/>
    public void SetFloat(string key, float value) => Set(key, value);

    /// <inheritdoc cref="SetInt"/>
    /// <exception cref="ArgumentNullException">The key or the value is null.</exception>
    /// <exception cref="ArgumentException">The key or the value holds half a surrogate pair.</exception>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        RequireWellFormed(value, nameof(value));
        Set(key, value);
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        RequireWellFormed(key, nameof(key));
        _values[key] = value;
        _dirty = true;
    }

    // A lone surrogate cannot be written as JSON; refusing it here keeps Flush from failing later.
    private static void RequireWellFormed(string text, string paramName)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            throw new ArgumentException($"the text has a broken character at index {i}", paramName);
        }
    }

    /// <summary>
    /// Writes the values to the file if anything changed since the last successful write.
    /// Never throws: a failure is logged, the values stay in memory, and the next flush tries again.
    /// </summary>
    /// <returns>Whether the file now holds the values.</returns>
    public bool Flush()
    {
        if (!_dirty) return true;
        string? folder = Path.GetDirectoryName(FilePath);
        try
        {
            if (folder != null) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(TemporaryFilePath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                WriteJson(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(TemporaryFilePath, FilePath, overwrite: true);
            _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Error($"preferences could not be written to {FilePath} ({IoFailure.Reason(e)}); they are kept in memory");
            TryDelete(TemporaryFilePath);
            return false;
        }
    }

    private void WriteJson(Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteStartObject(IntSection);
        foreach (var (key, value) in _values)
            if (value is int i) w.WriteNumber(key, i);
        w.WriteEndObject();
        w.WriteStartObject(FloatSection);
        foreach (var (key, value) in _values)
        {
            if (value is not float f) continue;
            // JSON has no NaN or infinities; those go as their names.
            if (float.IsFinite(f)) w.WriteNumber(key, f);
            else w.WriteString(key, f.ToString(CultureInfo.InvariantCulture));
        }
        w.WriteEndObject();
        w.WriteStartObject(StringSection);
        foreach (var (key, value) in _values)
            if (value is string s) w.WriteString(key, s);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var loaded = Parse(File.ReadAllText(FilePath));
            foreach (var (key, value) in loaded) _values[key] = value;
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            string aside = KeepAside();
            _log.Warning($"preferences file {FilePath} could not be read ({e.Message}); it was kept as {aside} and defaults are used");
        }
    }

    // A write in progress in another process holds the file locked, as Flush opens it; one that
    // was stopped holds nothing. Only a plain file is removed, never what a link leads to.
    private void RemoveStaleTemporaryFile()
    {
        if (FileEntry.KindOf(TemporaryFilePath) != FileEntryKind.File) return;
        try
        {
            using (new FileStream(TemporaryFilePath, FileMode.Open, FileAccess.Read, FileShare.None)) { }
            File.Delete(TemporaryFilePath);
            _log.Info($"removed {TemporaryFilePath}, left by a write of the preferences that did not finish");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static Dictionary<string, object> Parse(string json)
    {
        // JSON may escape half a surrogate pair ("\ud800"): valid JSON, but no text.
        try { return ParseValues(json); }
        catch (InvalidOperationException e) { throw new FormatException($"the file holds text that is not valid UTF-16 ({e.Message})", e); }
    }

    private static Dictionary<string, object> ParseValues(string json)
    {
        var values = new Dictionary<string, object>();
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the file does not hold a JSON object");
        foreach (var section in doc.RootElement.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{section.Name}\" is not an object");
            foreach (var entry in section.Value.EnumerateObject())
                values[entry.Name] = section.Name switch
                {
                    IntSection => ReadInt(entry),
                    FloatSection => ReadFloat(entry),
                    StringSection => entry.Value.ValueKind == JsonValueKind.String
                        ? entry.Value.GetString()!
                        : throw new FormatException($"string \"{entry.Name}\" is not a string"),
                    _ => throw new FormatException($"unknown section \"{section.Name}\""),
                };
        }
        return values;
    }

    private static object ReadInt(JsonProperty entry) =>
        entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out int i)
            ? i
            : throw new FormatException($"integer \"{entry.Name}\" is not a 32-bit integer");

    private static object ReadFloat(JsonProperty entry)
    {
        if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        if (entry.Value.ValueKind == JsonValueKind.String
            && float.TryParse(entry.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f)
            && !float.IsFinite(f)) return f;
        throw new FormatException($"float \"{entry.Name}\" is not a number");
    }

    /// <summary>Moves the unreadable file to a free name beside it; returns that name, or the old one if it could not move.</summary>
    private string KeepAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{FilePath}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(FilePath, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preferences file {FilePath} could not be moved aside ({e.Message})");
            return FilePath;
        }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
