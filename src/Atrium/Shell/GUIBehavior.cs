using System.Globalization;
using Atrium.Engine.Core;
using Atrium.Engine.UserInput;
using Atrium.Engine.UI;

namespace Atrium.Shell;

/// <summary>
/// An item of a settings-menu page: a row that opens a page, a toggle, one choice of a list, a
/// number entry with its confirm button, or the page's Back. Items read their state from the
/// settings store when they are shown and write a change on each click; an open page's Back
/// item sits on the store's back stack, so that the Back key (Escape) closes only the page
/// opened last.
/// </summary>
public class GUIBehavior : Component
{
    public enum MenuItemType { Back = 30, Confirm = 40, Submenu = 0, Toggle = 10, List = 20, InputField = 25 }

    public enum PreferenceType { None = 0, Controls = 100, Height = 200 }

    public MenuItemType menuType;
    public PreferenceType preferenceType;
    public bool saveStateToPersistentStorage = true;
    public SettingsManager? settingsManager;
    public GUIBehavior? parentItem;
    public SceneObject? menuItem;
    public TextLabel? secondaryText;
    public Toggle? toggle;
    public InputField? inputField;
    public int listItemId;
    public string preferenceKey = "";
    public bool processSettingsOnExit;
    public string[] controlsValues = { "Šípky", "Šípky a dotyk", "Detekcia krokov" };

    /// <summary>A change written by a click is passed on to the store's listeners at once, not only when the page is left.</summary>
    public bool processSettingsOnChange;

    /// <summary>
    /// Shown on the page while the entry last confirmed was refused (not a number, or outside the
    /// range of its stored setting); hidden when the page opens.
    /// </summary>
    public SceneObject? invalidEntryMessage;

    private SettingsManager? _onBackStackOf;

    protected override void OnEnabled()
    {
        if (menuType == MenuItemType.Back && settingsManager != null)
        {
            settingsManager.AddToBackStack(this);
            _onBackStackOf = settingsManager;
        }
        invalidEntryMessage?.SetActive(false);
        if (!saveStateToPersistentStorage || settingsManager == null) return;
        switch (menuType)
        {
            case MenuItemType.Submenu:
                UpdateSecondaryText();
                break;
            case MenuItemType.Toggle:
                toggle?.SetIsOnWithoutNotify(settingsManager.GetPreferenceValueAsBoolean(preferenceKey));
                break;
            case MenuItemType.List:
                toggle?.SetIsOnWithoutNotify(settingsManager.GetPreferenceValueAsInteger(preferenceKey) == listItemId);
                break;
            case MenuItemType.InputField:
                if (inputField != null)
                    inputField.Text = settingsManager.GetPreferenceValueAsInteger(preferenceKey).ToString(CultureInfo.InvariantCulture);
                break;
        }
    }

    // Only from the stack it went on: an item enabled before its store was set was never added.
    protected override void OnDisabled()
    {
        _onBackStackOf?.RemoveFromBackStack(this);
        _onBackStackOf = null;
    }

    protected override void OnFrame()
    {
        if (menuType != MenuItemType.Back || settingsManager == null) return;
        if (!Input.GetKeyDown(Key.Escape) || settingsManager.GetLastItemFromBackStack() != this) return;
        if (settingsManager.BackKeyUsedInFrame == Time.FrameCount) return;
        settingsManager.BackKeyUsedInFrame = Time.FrameCount;
        menuItem?.SetActive(false);
        if (processSettingsOnExit) settingsManager.ProcessSettings(false);
    }

    public void OnItemClick()
    {
        switch (menuType)
        {
            case MenuItemType.Submenu:
                menuItem?.SetActive(true);
                break;
            case MenuItemType.Toggle:
                if (toggle == null) return;
                toggle.IsOn = !toggle.IsOn;
                RequireSettings().PreferenceChanged(preferenceKey, toggle.IsOn, saveStateToPersistentStorage);
                PassOnChange();
                break;
            case MenuItemType.List:
                if (toggle != null) toggle.IsOn = !toggle.IsOn;
                RequireSettings().PreferenceChanged(preferenceKey, listItemId, saveStateToPersistentStorage);
                parentItem?.UpdateSecondaryText();
                menuItem?.SetActive(false);
                PassOnChange();
                break;
            case MenuItemType.Back:
                menuItem?.SetActive(false);
                parentItem?.UpdateSecondaryText();
                if (processSettingsOnExit) RequireSettings().ProcessSettings(false);
                break;
            case MenuItemType.Confirm:
                Confirm();
                break;
        }
    }

    private void Confirm()
    {
        if (string.IsNullOrEmpty(preferenceKey))
        {
            menuItem?.SetActive(false);
            return;
        }
        string text = inputField?.Text.Trim() ?? "";
        bool accepted = int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out int number)
            && (StoredSettings.ByKey(preferenceKey)?.RangeOn(Runner.Platform).Contains(number) ?? true);
        if (!accepted)
        {
            invalidEntryMessage?.SetActive(true);
            return;
        }
        RequireSettings().PreferenceChanged(preferenceKey, number, saveStateToPersistentStorage);
        parentItem?.UpdateSecondaryText();
        menuItem?.SetActive(false);
        PassOnChange();
    }

    private void PassOnChange()
    {
        if (processSettingsOnChange) RequireSettings().ProcessSettings(false);
    }

    public void UpdateSecondaryText()
    {
        if (secondaryText == null || settingsManager == null) return;
        switch (preferenceType)
        {
            case PreferenceType.Height:
                secondaryText.Text = settingsManager.GetPreferenceValueAsInteger(preferenceKey).ToString(CultureInfo.InvariantCulture) + " " + StoredSettings.Height.Unit;
                break;
            case PreferenceType.Controls:
                int mode = settingsManager.GetPreferenceValueAsInteger(preferenceKey);
                if (mode >= 0 && mode < controlsValues.Length) secondaryText.Text = controlsValues[mode];
                break;
        }
    }

    private SettingsManager RequireSettings() =>
        settingsManager ?? throw new InvalidOperationException($"the menu item {SceneObject.Name} has no settings store");
}
