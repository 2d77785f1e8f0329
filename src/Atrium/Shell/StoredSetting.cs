using Atrium.Engine.Platform;

namespace Atrium.Shell;

/// <summary>
/// What one stored setting is: its key in the stored preferences, where it is always an integer;
/// its default on each kind of platform; the values the menu can set, on any platform and on
/// each; the unit the menu shows with the number; and the menu page that edits it.
/// </summary>
public abstract class StoredSetting(string key, Func<PlatformInfo, int> defaultOn, SettingRange range, Func<PlatformInfo, SettingRange>? rangeOn,
    string unit, string? page)
{
    public string Key { get; } = key;

    /// <summary>Every value the menu can set on some platform: it has a choice for each.</summary>
    public SettingRange Range { get; } = range;

    /// <summary>What the number counts, as the menu writes it after the number ("cm"); empty for a plain number.</summary>
    public string Unit { get; } = unit;

    /// <summary>The object name of the settings page that edits it; null where no page does.</summary>
    public string? Page { get; } = page;

    /// <summary>The value a user who never set it has, on <paramref name="platform"/>.</summary>
    public int DefaultOn(PlatformInfo platform) => defaultOn(platform);

    /// <summary>
    /// The values the menu can set on <paramref name="platform"/>; a stored value outside them did
    /// not come from the menu there and is taken as no value at all.
    /// </summary>
    public SettingRange RangeOn(PlatformInfo platform) => rangeOn?.Invoke(platform) ?? Range;
}

/// <summary>A stored setting whose readers take it as a <typeparamref name="T"/>.</summary>
public sealed class StoredSetting<T>(string key, Func<PlatformInfo, int> defaultOn, SettingRange range, Func<int, T> read, string unit = "", string? page = null,
    Func<PlatformInfo, SettingRange>? rangeOn = null)
    : StoredSetting(key, defaultOn, range, rangeOn, unit, page)
{
    /// <summary>The value of the settings store's table as the setting's readers take it.</summary>
    public T Read(object value) =>
        value is int stored ? read(stored) : throw new InvalidCastException($"the setting \"{Key}\" holds {value.GetType().Name}, not an integer");
}
