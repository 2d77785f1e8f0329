using Atrium.Engine.Platform;

namespace Atrium.Shell;

/// <summary>
/// What one stored setting is: its key in the stored preferences, where it is always an integer;
/// its default on each kind of platform; the values the menu can set; the unit the menu shows
/// with the number; and the menu page that edits it.
/// </summary>
public abstract class StoredSetting(string key, Func<PlatformInfo, int> defaultOn, SettingRange range, string unit, string? page)
{
    public string Key { get; } = key;
    public SettingRange Range { get; } = range;

    /// <summary>What the number counts, as the menu writes it after the number ("cm"); empty for a plain number.</summary>
    public string Unit { get; } = unit;

    /// <summary>The object name of the settings page that edits it; null where no page does.</summary>
    public string? Page { get; } = page;

    /// <summary>The value a user who never set it has, on <paramref name="platform"/>.</summary>
    public int DefaultOn(PlatformInfo platform) => defaultOn(platform);
}

/// <summary>A stored setting whose readers take it as a <typeparamref name="T"/>.</summary>
public sealed class StoredSetting<T>(string key, Func<PlatformInfo, int> defaultOn, SettingRange range, Func<int, T> read, string unit = "", string? page = null)
    : StoredSetting(key, defaultOn, range, unit, page)
{
    /// <summary>The value of the settings store's table as the setting's readers take it.</summary>
    public T Read(object value) =>
        value is int stored ? read(stored) : throw new InvalidCastException($"the setting \"{Key}\" holds {value.GetType().Name}, not an integer");
}
