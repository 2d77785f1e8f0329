/*
 * Checks how the step detection option is kept, marked or hidden depending on the platform and on
 * whether the device has motion sensors. Run builds a minimal settings scene around the component,
 * plays one tick and returns what a user would see, together with the sensor switches. The tests
 * differ only in the arguments they pass and in the parts of that outcome they compare.
 */
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Engine.Sensors;
using Atrium.Engine.UI;
using Atrium.Sensing;

namespace Atrium.Tests.Sensing;

public class CheckSensorsAvailableTests
{
    /// <summary>
    /// A record compares by value, so a test can check the whole outcome in one assertion.
    /// </summary>
    private sealed record Outcome(string Label, bool RowShown, bool ButtonShown, bool ButtonInteractable, bool GyroOn, bool CompassOn);

    private static Outcome Run(PlatformKind kind, bool phoneSensors, bool gyroOn = false)
    {
        string folder = TestRunners.NewFolder();
        using var runner = TestRunners.Create(kind, folder);
        // Without this call the runner keeps its own source, which is the case of a device lacking
        // sensors.
        if (phoneSensors) runner.Sensors.UseSource(new ScriptedPhone());
        // Set before the scene starts, so a change made by the component would show in the
        // outcome.
        runner.Sensors.Gyroscope.Enabled = gyroOn;
        var scene = new Scene("Settings");
        var ui = scene.CreateObject("Ui");
        var check = ui.AddComponent<CheckSensorsAvailable>();
        var label = scene.CreateObject("StepDetectionLabel", ui).AddComponent<TextLabel>();
        label.Text = "Detekcia krokov";
        var row = scene.CreateObject("StepDetectionRow", ui);
        var button = scene.CreateObject("StepDetectionButton", ui).AddComponent<Button>();
        // The component's fields are filled before the scene starts, since it has to find its
        // label, row and button when it first runs.
        check.stepDetectionText = label;
        check.itemsToDestroy = new[] { row };
        check.itemsToDisable = new[] { button };
        runner.Start(scene);
        runner.Tick(0.02f);
        // Values are copied out while the runner is still alive; it is disposed of as the method
        // returns.
        return new Outcome(label.Text, row.ActiveSelf, button.SceneObject.ActiveSelf, button.Interactable,
            runner.Sensors.Gyroscope.Enabled, runner.Sensors.Compass.Enabled);
    }

    [Fact]
    public void In_the_editor_nothing_changes()
    {
        Assert.Equal(new Outcome("Detekcia krokov", true, true, true, false, false), Run(PlatformKind.Editor, phoneSensors: false));
    }

    [Theory]
    [InlineData(PlatformKind.Desktop)]
    [InlineData(PlatformKind.Web)]
    public void A_desktop_or_web_build_marks_the_option_unsupported_and_hides_its_buttons(PlatformKind kind)
    {
        var o = Run(kind, phoneSensors: false);
        Assert.Equal(CheckSensorsAvailable.UnsupportedLabel, o.Label);
        // The literal pins the wording itself: the option's own name followed by the mark, which a
        // comparison with the constant alone would not show.
        Assert.Equal("Detekcia krokov (nepodporované na tomto zariadení)", o.Label);
        Assert.False(o.RowShown);
        Assert.False(o.ButtonShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_Android_phone_keeps_the_option_whatever_its_sensors(bool sensors)
    {
        // Android is the exception: even without sensors the label and the button stay as they
        // were.
        var o = Run(PlatformKind.Android, sensors);
        Assert.Equal("Detekcia krokov", o.Label);
        Assert.True(o.RowShown);
        Assert.True(o.ButtonInteractable);
    }

    [Fact]
    public void An_iOS_device_without_sensors_gets_the_label_and_inactive_buttons()
    {
        var o = Run(PlatformKind.IOS, phoneSensors: false);
        Assert.Equal(CheckSensorsAvailable.UnsupportedLabel, o.Label);
        Assert.False(o.RowShown);
        // Unlike on a desktop, the button stays visible here and only stops reacting, while the
        // row is gone in both cases.
        Assert.True(o.ButtonShown);
        Assert.False(o.ButtonInteractable);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_iOS_device_with_sensors_keeps_the_option_and_its_sensor_states(bool gyroOn)
    {
        var o = Run(PlatformKind.IOS, phoneSensors: true, gyroOn);
        Assert.Equal("Detekcia krokov", o.Label);
        Assert.True(o.ButtonInteractable);
        // The gyroscope must come out as it went in, on or off, and the compass must stay off
        // either way.
        Assert.Equal(gyroOn, o.GyroOn);
        Assert.False(o.CompassOn);
    }
}
