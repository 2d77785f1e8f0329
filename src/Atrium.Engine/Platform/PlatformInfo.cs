using System.Globalization;

namespace Atrium.Engine.Platform;

public enum PlatformKind { Desktop, Editor, Web, Android, IOS }

/// <summary>What the program runs as and where it keeps its files.</summary>
public sealed class PlatformInfo
{
    public PlatformInfo(PlatformKind kind, string dataFolder, string preferencesFolder, string picturesFolder, string systemLanguage)
    {
        Kind = kind;
        DataFolder = dataFolder;
        PreferencesFolder = preferencesFolder;
        PicturesFolder = picturesFolder;
        SystemLanguage = systemLanguage;
    }

    public PlatformKind Kind { get; }
    public bool IsMobile => Kind is PlatformKind.Android or PlatformKind.IOS;
    public string ProductName => "Atrium";

    /// <summary>The system language as a culture name such as "sk-SK" or "en-US".</summary>
    public string SystemLanguage { get; }

    /// <summary>The persistent data folder (logs, step logs).</summary>
    public string DataFolder { get; }

    /// <summary>Where the stored preferences file lives.</summary>
    public string PreferencesFolder { get; }

    /// <summary>The shared Pictures folder of the user.</summary>
    public string PicturesFolder { get; }

    /// <summary>
    /// The folders of the XDG base directories for this product, or everything under one
    /// folder when <paramref name="dataDirOverride"/> is given.
    /// </summary>
    public static PlatformInfo FromEnvironment(PlatformKind kind, string? dataDirOverride = null, string? languageOverride = null)
    {
        string language = languageOverride ?? LanguageFromEnvironment();
        if (dataDirOverride != null)
        {
            string root = Path.GetFullPath(dataDirOverride);
            return new PlatformInfo(kind, root, root, Path.Combine(root, "Pictures"), language);
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string data = Path.Combine(EnvOr("XDG_DATA_HOME", Path.Combine(home, ".local", "share")), "Atrium");
        string config = Path.Combine(EnvOr("XDG_CONFIG_HOME", Path.Combine(home, ".config")), "Atrium");
        return new PlatformInfo(kind, data, config, XdgPicturesFolder(home), language);
    }

    /// <summary>A platform whose folders all live under one directory (tests).</summary>
    public static PlatformInfo ForTests(PlatformKind kind, string folder, string language = "en-US") =>
        new(kind, folder, folder, Path.Combine(folder, "Pictures"), language);

    private static string EnvOr(string name, string fallback)
    {
        string? v = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrWhiteSpace(v) || !Path.IsPathRooted(v) ? fallback : v;
    }

    private static string XdgPicturesFolder(string home)
    {
        string? fromEnv = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(fromEnv) && Path.IsPathRooted(fromEnv)) return fromEnv;
        string dirsFile = Path.Combine(EnvOr("XDG_CONFIG_HOME", Path.Combine(home, ".config")), "user-dirs.dirs");
        try
        {
            if (File.Exists(dirsFile))
                foreach (var line in File.ReadLines(dirsFile))
                {
                    var t = line.Trim();
                    if (!t.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                    string value = t["XDG_PICTURES_DIR=".Length..].Trim('"').Replace("$HOME", home);
                    if (Path.IsPathRooted(value)) return value;
                }
        }
        catch (IOException) { }
        return Path.Combine(home, "Pictures");
    }

    /// <summary>
    /// The language of LC_ALL, LC_MESSAGES or LANG as "sk-SK". Where none is set, that of the
    /// system's interface on Windows and macOS, whose programs started from the desktop see no
    /// such variables, and "en-US" elsewhere.
    /// </summary>
    public static string LanguageFromEnvironment() =>
        LanguageFrom(Environment.GetEnvironmentVariable,
            OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? CultureInfo.CurrentUICulture.Name : "");

    internal static string LanguageFrom(Func<string, string?> environment, string systemLanguage)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? v = environment(name);
            if (string.IsNullOrWhiteSpace(v) || v is "C" or "POSIX" || v.StartsWith("C.", StringComparison.Ordinal)) continue;
            string code = v.Split('.', '@')[0].Replace('_', '-');
            if (code.Length >= 2) return code;
        }
        return systemLanguage.Length >= 2 ? systemLanguage : "en-US";
    }
}
