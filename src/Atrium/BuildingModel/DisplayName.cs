namespace Atrium.BuildingModel;

/// <summary>
/// A building's name for people, in each language its description gives ("Bytový dom A" in
/// Slovak, "Apartment building A" in English), and the name to fall back on in any other.
/// </summary>
public sealed class DisplayName
{
    private readonly Dictionary<string, string> _byLanguage;

    public DisplayName(IReadOnlyDictionary<string, string> byLanguage, string fallback)
    {
        _byLanguage = new Dictionary<string, string>(byLanguage, StringComparer.OrdinalIgnoreCase);
        Fallback = fallback;
    }

    /// <summary>One name in every language.</summary>
    public static DisplayName Only(string name) => new(new Dictionary<string, string>(), name);

    public string Fallback { get; }

    /// <summary>The languages given, by the codes the description uses ("sk", "en-US" …).</summary>
    public IReadOnlyDictionary<string, string> ByLanguage => _byLanguage;

    /// <summary>
    /// The name in a language ("sk-SK"): given for that code, else for its language ("sk"), else
    /// for another country's form of it ("en-GB" for "en-US"), else the fallback.
    /// </summary>
    public string In(string? languageCode)
    {
        if (string.IsNullOrEmpty(languageCode)) return Fallback;
        if (_byLanguage.TryGetValue(languageCode, out var exact)) return exact;
        string language = LanguageOf(languageCode);
        if (_byLanguage.TryGetValue(language, out var general)) return general;
        foreach (var (code, text) in _byLanguage)
            if (LanguageOf(code).Equals(language, StringComparison.OrdinalIgnoreCase)) return text;
        return Fallback;
    }

    /// <summary>A language code as descriptions write them: two or three letters, with a country or script after a hyphen.</summary>
    public static bool IsLanguageCode(string code)
    {
        var parts = code.Split('-');
        if (parts[0].Length is < 2 or > 3 || !parts[0].All(char.IsAsciiLetter)) return false;
        return parts.Skip(1).All(p => p.Length is >= 2 and <= 8 && p.All(char.IsAsciiLetterOrDigit));
    }

    private static string LanguageOf(string code) => code.Split('-', '_')[0];

    public override string ToString() => Fallback;
}
