using Atrium.Engine.Core;
using Atrium.Engine.Localization;
using Atrium.Engine.Platform;
using Atrium.Engine.UI;
using Atrium.Shell;

namespace Atrium.Sensing;

/// <summary>
/// Once at start, marks the step-detection option unsupported and takes it out of use where
/// the platform or device cannot detect steps.
/// </summary>
public sealed class CheckSensorsAvailable : Component
{
    public const string UnsupportedLabel = "Detekcia krokov (nepodporované na tomto zariadení)";

    /// <summary>The translation key of the unsupported label; its text follows the interface language.</summary>
    public const string UnsupportedLabelKey = "step detection unsupported";

    public TextLabel? stepDetectionText;
    public SceneObject[] itemsToDestroy = Array.Empty<SceneObject>();
    public Button[] itemsToDisable = Array.Empty<Button>();
    public bool isRunningOnEditor;

    private bool _labelFollowsLanguage;

    protected override void OnFirstRun()
    {
        var platform = Runner.Platform;
        isRunningOnEditor = platform.Kind == PlatformKind.Editor;
        if (isRunningOnEditor) return;
        if (!StoredSettings.OffersStepDetection(platform))
        {
            DisableStepDetectionOption();
            return;
        }
        var gyro = Runner.Sensors.Gyroscope;
        var compass = Runner.Sensors.Compass;
        bool gyroWasOn = gyro.Enabled, compassWasOn = compass.Enabled;
        if (gyroWasOn && compassWasOn) return;
        if (!gyroWasOn) gyro.Enabled = true;
        if (!compassWasOn) compass.Enabled = true;
        if (platform.Kind == PlatformKind.IOS && (!gyro.Enabled || !compass.Enabled)) DisableStepDetectionOption();
        gyro.Enabled = gyroWasOn;
        compass.Enabled = compassWasOn;
    }

    public void DisableStepDetectionOption()
    {
        if (stepDetectionText != null && !_labelFollowsLanguage)
        {
            // Registered after the labels' own translator, so a change of language keeps the mark.
            _labelFollowsLanguage = true;
            Runner.Localization.LanguageChanged += MarkUnsupported;
        }
        MarkUnsupported(Runner.Localization);
        foreach (var item in itemsToDestroy) item.SetActive(false);
        bool mobile = Runner.Platform.IsMobile;
        foreach (var button in itemsToDisable)
        {
            if (mobile) button.Interactable = false;
            else button.SceneObject.SetActive(false);
        }
    }

    private void MarkUnsupported(LanguageManager languageManager)
    {
        if (stepDetectionText != null) stepDetectionText.Text = languageManager.GetText(UnsupportedLabelKey) ?? UnsupportedLabel;
    }

    protected override void OnDestroyed()
    {
        if (_labelFollowsLanguage && RunnerOrNull != null) Runner.Localization.LanguageChanged -= MarkUnsupported;
    }
}
