using System.Text.Json;
using Atrium.Engine.Core;

namespace Atrium.Engine.Localization;

/// <summary>
/// The shared localization manager of one runner: a table of texts per language code
/// ("sk-SK", "en-US"), the current language, and an event when it changes. Tables come from
/// JSON files named after their code (<c>sk-SK.json</c> holding <c>{ "key": "text" }</c>) or
/// are added directly. Codes compare without regard to case.
/// </summary>
public sealed class LanguageManager
{
    private readonly Dictionary<string, Table> _tables = new(StringComparer.OrdinalIgnoreCase);
    private readonly Log _log;
    private Table? _current;

    public LanguageManager(Log log) => _log = log;

    /// <summary>The code of the current language; null until one is chosen.</summary>
    public string? CurrentLanguage => _current?.Code;

    /// <summary>The codes of the loaded tables.</summary>
    public IReadOnlyCollection<string> Languages => _tables.Values.Select(t => t.Code).ToArray();

    /// <summary>
    /// Raised after every successful <see cref="ChangeLanguage"/>, also when the code is the
    /// current one, so that a newly loaded scene can apply its texts. The runner outlives scenes:
    /// a handler must unregister when its component goes.
    /// </summary>
    public event Action<LanguageManager>? LanguageChanged;

    /// <summary>Adds or replaces the table of a language; replacing the current one raises <see cref="LanguageChanged"/>.</summary>
    /// <exception cref="ArgumentException">The code is null, empty or blank.</exception>
    /// <exception cref="ArgumentNullException"><paramref name="texts"/> is null.</exception>
    public void AddTable(string code, IReadOnlyDictionary<string, string> texts)
    {
        if (string.IsNullOrWhiteSpace(code)) throw new ArgumentException("a language needs a code", nameof(code));
        ArgumentNullException.ThrowIfNull(texts);
        var table = new Table(code, new Dictionary<string, string>(texts));
        _tables[code] = table;
        if (_current != null && string.Equals(_current.Code, code, StringComparison.OrdinalIgnoreCase))
        {
            _current = table;
            LanguageChanged?.Invoke(this);
        }
    }

    /// <summary>
    /// Loads every <c>*.json</c> file of the folder as the table of the language its name gives.
    /// A missing folder or a malformed file is logged and skipped; the other tables still load.
    /// </summary>
    /// <returns>The number of tables loaded.</returns>
    public int LoadFolder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            _log.Warning($"translations folder {folder} does not exist");
            return 0;
        }
        int loaded = 0;
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            string code = Path.GetFileNameWithoutExtension(file);
            try
            {
                AddTable(code, ReadTable(file));
                loaded++;
            }
            catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
            {
                _log.Warning($"translations file {file} could not be read ({e.Message}); it is skipped");
            }
        }
        return loaded;
    }

    /// <summary>
    /// Makes the language current and raises <see cref="LanguageChanged"/>. A code without a
    /// table is logged as a warning and the current language stays, so that a scene keeps its
    /// built-in texts rather than failing.
    /// </summary>
    /// <returns>Whether the language is now the given one.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="code"/> is null.</exception>
    public bool ChangeLanguage(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        if (!_tables.TryGetValue(code, out var table))
        {
            _log.Warning($"no translations for language \"{code}\"; the language stays {CurrentLanguage ?? "unset"}");
            return false;
        }
        _current = table;
        LanguageChanged?.Invoke(this);
        return true;
    }

    /// <summary>The text of the key in the current language; null when it has none or no language is chosen.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    public string? GetText(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _current != null && _current.Texts.TryGetValue(key, out var text) ? text : null;
    }

    private static Dictionary<string, string> ReadTable(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the file does not hold a JSON object");
        var texts = new Dictionary<string, string>();
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.String) throw new FormatException($"the text of \"{entry.Name}\" is not a string");
            texts[entry.Name] = entry.Value.GetString()!;
        }
        return texts;
    }

    private sealed record Table(string Code, Dictionary<string, string> Texts);
}
