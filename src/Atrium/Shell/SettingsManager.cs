using System.Globalization;
using Atrium.Engine.Core;
using Atrium.Engine.Platform;

namespace Atrium.Shell;

/// <summary>
/// The user's settings in memory, loaded from the stored preferences when the scene starts and
/// written back on change; listeners hear of a key only when its value differs from what they
/// last saw. Also keeps the back stack of open settings-menu pages.
/// </summary>
public partial class SettingsManager : Component, IReportsState
{
    public const string PREFS_CONTROL_CHOOSE = "pref_controls";
    public const string PREFS_HEIGHT = "prefs_height";
    public const string PREFS_ALLOW_STEPS_BACK = "prefs_allow_steps_back2";
    public const string PREFS_SHOW_FURNITURE = "prefs_show_furniture";
    public const string CONTROLS_CHOOSE_DIALOG_DONT_ASK = "controls_dialog_dont_ask";

    /// <summary>The manager created last.</summary>
    public static SettingsManager? Instance { get; private set; }

    private List<GUIBehavior>? backStack;
    private Dictionary<string, object>? preferences;
    private List<SettingUpdateRequest>? updateRequestsList;

    /// <summary>The registered listeners, in registration order (empty before any exists).</summary>
    public IReadOnlyList<SettingUpdateRequest> UpdateRequests => (IReadOnlyList<SettingUpdateRequest>?)updateRequestsList ?? Array.Empty<SettingUpdateRequest>();

    protected override void OnCreated()
    {
        Instance = this;
        preferences = new Dictionary<string, object>();
        // Defaults are not written back: a setting the user never changed keeps following the
        // platform's own default, also when the same folder is later used on another platform.
        foreach (var setting in StoredSettings.All) preferences[setting.Key] = Load(setting);
        updateRequestsList ??= new List<SettingUpdateRequest>();
    }

    /// <summary>
    /// The stored value, or the default when there is none or it is not one the menu could have
    /// set here: an edited file or one from another platform. Such a value is left in the file.
    /// </summary>
    private int Load(StoredSetting setting)
    {
        int fallback = setting.DefaultOn(Runner.Platform);
        var stored = Runner.Preferences;
        if (!stored.HasKey(setting.Key)) return fallback;
        var range = setting.RangeOn(Runner.Platform);
        bool isInteger = stored.TryGetInt(setting.Key, out int value);
        if (isInteger && range.Contains(value)) return value;
        string found = isInteger ? value.ToString(CultureInfo.InvariantCulture) : "not a whole number";
        Runner.Log.WarningOnce($"the stored setting \"{setting.Key}\" ({found}) is not one the settings allow here " +
                               $"({range.Minimum} to {range.Maximum}); the default {fallback} is used");
        return fallback;
    }

    // Listeners that registered before the table existed get the loaded values now.
    protected override void OnFirstRun() => ProcessSettings(true);

    public void RegisterUpdateRequest(string key, Action<object> updateCallback, bool oneTimeUpdate)
    {
        updateRequestsList ??= new List<SettingUpdateRequest>();
        var request = new SettingUpdateRequest(key, updateCallback, oneTimeUpdate);
        updateRequestsList.Add(request);
        NotifyValueChanged(request);
    }

    /// <summary>
    /// Registers <paramref name="updateCallback"/> for the setting, not one-time; it is given the
    /// value as the setting's readers take it.
    /// </summary>
    public void RegisterUpdateRequest<T>(StoredSetting<T> setting, Action<T> updateCallback) =>
        RegisterUpdateRequest(setting.Key, value => updateCallback(setting.Read(value)), false);

    /// <param name="start">Has no effect.</param>
    public void ProcessSettings(bool start)
    {
        if (updateRequestsList == null) return;
        // A snapshot, so that one-time requests leaving the list do not make the pass skip one.
        foreach (var request in updateRequestsList.ToArray()) NotifyValueChanged(request);
    }

    public void NotifyValueChanged(SettingUpdateRequest request)
    {
        if (preferences == null) return;
        if (!preferences.TryGetValue(request.Key, out var value)) return;
        if (request.OneTimeUpdate) updateRequestsList?.Remove(request);
        if (Equals(value, request.LastPreferenceValue)) return;
        request.LastPreferenceValue = value;
        request.UpdateCallback(value);
    }

    // The unsaved forms notify before the new value is in the table: listeners of this key hear
    // of it at the next ProcessSettings.
    public void PreferenceChanged(string preferenceKey, int value, bool saveToPersistentStorage)
    {
        SaveOrNotify(saveToPersistentStorage, stored => stored.SetInt(preferenceKey, value));
        SetValue(preferenceKey, value);
    }

    public void PreferenceChanged(string preferenceKey, float value, bool saveToPersistentStorage)
    {
        SaveOrNotify(saveToPersistentStorage, stored => stored.SetFloat(preferenceKey, value));
        SetValue(preferenceKey, value);
    }

    public void PreferenceChanged(string preferenceKey, string value, bool saveToPersistentStorage)
    {
        SaveOrNotify(saveToPersistentStorage, stored => stored.SetString(preferenceKey, value));
        SetValue(preferenceKey, value);
    }

    /// <summary>Yes/no settings are held and stored as the integers 1 and 0.</summary>
    public void PreferenceChanged(string preferenceKey, bool value, bool saveToPersistentStorage)
    {
        int asInteger = value ? 1 : 0;
        SetValue(preferenceKey, asInteger);
        SaveOrNotify(saveToPersistentStorage, stored => stored.SetInt(preferenceKey, asInteger));
    }

    // A saved change goes to disk at once; an unsaved one notifies the listeners instead.
    private void SaveOrNotify(bool saveToPersistentStorage, Action<StoredPreferences> write)
    {
        if (!saveToPersistentStorage)
        {
            ProcessSettings(false);
            return;
        }
        write(Runner.Preferences);
        Runner.Preferences.Flush();
    }

    private void SetValue(string key, object value)
    {
        preferences ??= new Dictionary<string, object>();
        preferences[key] = value;
    }

    public object? GetPreferenceValue(string key) =>
        preferences != null && preferences.TryGetValue(key, out var v) ? v : null;

    public bool GetPreferenceValueAsBoolean(string key)
    {
        var value = Require(key);
        if (value is bool b) return b;
        return GetPreferenceValueAsInteger(key) == 1;
    }

    /// <summary>The setting's value as its readers take it.</summary>
    public T Read<T>(StoredSetting<T> setting) => setting.Read(Require(setting.Key));

    public int GetPreferenceValueAsInteger(string key) =>
        Require(key) is int i ? i : throw WrongType(key, "an integer");

    public float GetPreferenceValueAsFloat(string key) =>
        Require(key) is float f ? f : throw WrongType(key, "a float");

    /// <summary>The value's text form; null when the key is absent.</summary>
    public string? GetPreferenceValueAsString(string key) =>
        GetPreferenceValue(key) is { } v ? Convert.ToString(v, CultureInfo.CurrentCulture) : null;

    private object Require(string key) =>
        GetPreferenceValue(key) ?? throw new KeyNotFoundException($"the setting \"{key}\" has no value");

    private InvalidCastException WrongType(string key, string wanted) =>
        new($"the setting \"{key}\" holds {GetPreferenceValue(key)!.GetType().Name}, not {wanted}");

    /// <summary>The five settings as the store holds them now.</summary>
    public void ReportState(IDictionary<string, object?> state)
    {
        var settings = new Dictionary<string, object?>();
        foreach (var setting in StoredSettings.All) settings[setting.Key] = GetPreferenceValue(setting.Key);
        state["settings"] = settings;
    }

    // ----- back stack of open settings pages -----

    /// <summary>
    /// The frame in which the Back key last closed a page: one press closes one page, not also
    /// the page that became the last one on the stack within the same frame.
    /// </summary>
    public int BackKeyUsedInFrame { get; set; } = -1;

    public void AddToBackStack(GUIBehavior script)
    {
        backStack ??= new List<GUIBehavior>();
        backStack.Add(script);
    }

    public GUIBehavior? GetFromBackStackAt(int index) =>
        backStack != null && index >= 0 && index < backStack.Count ? backStack[index] : null;

    public GUIBehavior? GetLastItemFromBackStack() =>
        backStack is { Count: > 0 } ? backStack[^1] : null;

    public void RemoveFromBackStack(GUIBehavior script)
    {
        if (backStack == null) throw new InvalidOperationException("nothing was ever added to the back stack");
        backStack.Remove(script);
    }

    /// <summary>Forgets the manager created last; for tests, which share one process.</summary>
    internal static void ForgetInstance() => Instance = null;
}
