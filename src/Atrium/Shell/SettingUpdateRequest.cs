namespace Atrium.Shell;

public partial class SettingsManager
{
    /// <summary>One registered listener of a preference key.</summary>
    public sealed class SettingUpdateRequest
    {
        public SettingUpdateRequest(string key, Action<object> updateCallback, bool oneTimeUpdate)
        {
            Key = key;
            UpdateCallback = updateCallback;
            OneTimeUpdate = oneTimeUpdate;
            LastPreferenceValue = null;
        }

        public string Key { get; }
        public Action<object> UpdateCallback { get; }

        /// <summary>The value last passed to the callback; null until the first call.</summary>
        public object? LastPreferenceValue { get; set; }

        /// <summary>Dropped after its first notification.</summary>
        public bool OneTimeUpdate { get; }
    }
}
