/*
 * Checks that the stored choice about steps back travels from the preferences through
 * SettingsManager and ZvInterface to the detector, both at start and after a later change.
 */
using Atrium.Sensing;
using Atrium.Shell;
using Atrium.Views;

namespace Atrium.Tests.Sensing;

[Collection("Statics")]
public class StepsBackSettingTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_stored_steps_back_setting_reaches_the_detector_and_later_changes_follow(int? stored, bool allowed)
    {
        SettingsManager? manager = null;
        using var rig = new DetectorRig(assemble: (runner, scene, body) =>
        {
            // A null case leaves the key unset, which shows that steps back are allowed by
            // default.
            if (stored is { } v) runner.Preferences.SetInt(SettingsManager.PREFS_ALLOW_STEPS_BACK, v);
            // The detector is created before the store: its request waits for the store's first run.
            manager = scene.CreateObject("Settings").AddComponent<SettingsManager>();
            var zv = scene.CreateObject("Interface").AddComponent<ZvInterface>();
            zv.settingsManager = manager;
            body.GetComponent<Krokomer>()!.zvInterface = zv;
        });
        rig.Step();
        Assert.Equal(allowed, rig.Krokomer.AllowStepsBack);

        // Flips the setting, so each case is also tested in the opposite direction.
        // ProcessSettings then passes the change on without another fixed step.
        manager!.PreferenceChanged(SettingsManager.PREFS_ALLOW_STEPS_BACK, allowed ? 0 : 1, true);
        manager.ProcessSettings(false);
        Assert.Equal(!allowed, rig.Krokomer.AllowStepsBack);
    }
}
