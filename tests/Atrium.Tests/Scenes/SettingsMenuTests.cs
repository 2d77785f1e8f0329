/*
 * Drives the settings menu as a user would, by pressing named buttons, and checks both the menu's
 * texts and the parts of the scene it controls. Start creates a runner on a given settings folder,
 * platform and language, and returns it with the built scene; the test owns the runner and
 * disposes of it. Starting twice on one folder stands for a restart of the program. Unless a test
 * says otherwise, the platform is a desktop and the language Slovak, so a switch to English is a
 * visible change.
 */
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Engine.UI;
using Atrium.Scenes;
using Atrium.Shell;

namespace Atrium.Tests.Scenes;

/// <summary>The settings menu of a building scene acting on the walk, the furniture and the language.</summary>
[Collection("Statics")]
public class SettingsMenuTests
{
    private static (SceneRunner Runner, BuildingScene Block) Start(string folder, PlatformKind kind = PlatformKind.Desktop, string language = "sk-SK")
    {
        // Drops the settings object kept in a static, so that the new run takes its values from
        // the folder and not from memory left by an earlier run.
        SettingsManager.ForgetInstance();
        var runner = new SceneRunner(PlatformInfo.ForTests(kind, folder, language));
        // The tables are loaded before the scene is built, so its labels have texts to show from
        // the start.
        runner.Localization.LoadFolder(Translate.TablesFolder);
        var block = BuildingScene.Build(new DescriptionBuilder().Floors(2).Build());
        runner.Start(block.Scene);
        runner.RunFrames(2);
        return (runner, block);
    }

    private static void Click(SceneRunner runner, string objectName)
    {
        // Inactive objects are searched too, so a button on a closed page fails with the message
        // below instead of a null reference.
        var button = runner.ActiveScene!.Find(objectName, includeInactive: true)!.GetComponent<Button>()!;
        Assert.True(button.SceneObject.ActiveInScene, $"{objectName} is not on the screen");
        button.PerformClick();
        // One frame lets the press take effect before the caller looks at the result.
        runner.RunFrames(1);
    }

    /// <summary>
    /// Takes the first label on the object or below it, hidden ones included, so texts on closed
    /// pages can be read as well.
    /// </summary>
    private static string Text(Scene scene, string objectName) =>
        scene.Find(objectName, includeInactive: true)!.GetComponentInChildren<TextLabel>(includeInactive: true)!.Text;

    [Fact]
    public void Each_change_takes_effect_at_once_and_every_choice_is_there_after_a_restart()
    {
        // Both starts in this test share the folder, which is all that carries the choices from
        // one run to the next.
        string folder = TestRunners.NewFolder();
        var (runner, block) = Start(folder);
        var furniture = block.Building.FurnitureContainer;
        Click(runner, "SettingsButton");

        Click(runner, "FurnitureRowButton");
        Assert.False(furniture.ActiveSelf);
        Click(runner, "StepsBackRowButton");
        Assert.False(block.Walk.StepDetector.AllowStepsBack);
        Click(runner, "HeightRowButton");
        // The typed text changes nothing that is checked until the confirm button is pressed.
        block.Menu.HeightField.Text = "190";
        Click(runner, "HeightConfirm");
        // The walk's elevation ends 0.15 m below the entered height: 1.90 - 0.15 = 1.75.
        Assert.Equal(1.75f, block.Walk.Controller.elevationSetting, 3);
        Click(runner, "ControlsRowButton");
        Click(runner, "ButtonsRowButton");
        // Compared as a number: the buttons row stands for mode 0, which the menu shows as
        // "Arrows" after the restart.
        Assert.Equal(0, (int)block.Walk.Controller.GetControlsMode());
        Click(runner, "LanguageRowButton");
        Click(runner, "EnglishRowButton");
        Assert.Equal("Settings", Text(block.Scene, "SettingsTitle"));
        // The first run ends completely before the second starts on the same folder.
        runner.Dispose();

        var (again, next) = Start(folder);
        using (again)
        {
            Assert.False(next.Building.FurnitureContainer.ActiveSelf);
            Assert.False(next.Walk.StepDetector.AllowStepsBack);
            Assert.Equal(1.75f, next.Walk.Controller.elevationSetting, 3);
            Assert.Equal(0, (int)next.Walk.Controller.GetControlsMode());
            // The effects above must hold before the menu is opened; from here on the rows
            // themselves are checked against the stored choices.
            Click(again, "SettingsButton");
            Assert.Equal("Settings", Text(next.Scene, "SettingsTitle"));
            Assert.Equal("190 cm", next.Menu.HeightRow.secondaryText!.Text);
            Assert.Equal("Arrows", next.Menu.ControlsRow.secondaryText!.Text);
            Assert.False(next.Menu.FurnitureRow.toggle!.IsOn);
            // Furniture comes back as it went.
            Click(again, "FurnitureRowButton");
            Assert.True(next.Building.FurnitureContainer.ActiveSelf);
        }
    }

    [Fact]
    public void A_change_of_language_changes_every_label_at_once_and_keeps_the_unsupported_mark()
    {
        var (runner, block) = Start(TestRunners.NewFolder());
        using (runner)
        {
            var scene = block.Scene;
            Click(runner, "SettingsButton");
            // Pins the Slovak text first, so the English one further down proves a change and not
            // just a default.
            Assert.Equal("Šípky a dotyk", block.Menu.ControlsRow.secondaryText!.Text);
            Click(runner, "LanguageRowButton");
            Click(runner, "EnglishRowButton");

            // Walks through the label lists of the interface and the settings pages, so a label
            // added there is checked too. The step detection label is left out because on a
            // desktop it carries an extra mark that its table text lacks; it has its own check
            // below.
            foreach (var (name, key) in Atrium.Scenes.Screen.InterfaceTexts.Labels.Concat(Atrium.Scenes.Screen.SettingsPages.Labels))
                if (name != "StepDetectionRowLabel") Assert.Equal(runner.Localization.GetText(key), Text(scene, name));
            Assert.Equal("Drone|Walk|Map", string.Join("|", scene.Find("ViewSelector")!.GetComponent<Dropdown>()!.Options));
            Assert.Equal("Arrows and touch", block.Menu.ControlsRow.secondaryText.Text);
            Assert.Equal("Step detection (not supported on this device)", Text(scene, "StepDetectionRowLabel"));
            Assert.Equal("English", Text(scene, "LanguageRowValue"));
        }
    }

    [Fact]
    public void The_field_of_view_row_is_the_walks_and_sets_the_walk_camera()
    {
        var (runner, block) = Start(TestRunners.NewFolder());
        using (runner)
        {
            Click(runner, "SettingsButton");
            // The scene starts in the drone view, where the row is hidden, yet it already holds
            // the walk camera's value.
            Assert.False(block.Menu.FieldOfView.SceneObject.ActiveInScene);
            Assert.Equal(block.Walk.Camera.FieldOfView, block.Menu.FieldOfView.Value);

            // View 1 is the walk; the row is expected only after 1.5 s, when the change of view
            // has had time to finish.
            block.Interface.ChangeViewMobile(1);
            runner.RunFor(1.5f);
            Assert.True(block.Menu.FieldOfView.SceneObject.ActiveInScene);
            block.Menu.FieldOfView.Value = 70f;
            Assert.Equal(70f, block.Walk.Camera.FieldOfView);
        }
    }

    [Fact]
    public void The_buildings_row_closes_the_settings_and_opens_the_building_chooser()
    {
        var (runner, block) = Start(TestRunners.NewFolder());
        using (runner)
        {
            Click(runner, "SettingsButton");
            Click(runner, "BuildingsRowButton");
            // Both halves matter: the chooser has to open and the settings page has to close, or
            // the two would lie over each other.
            Assert.True(block.SceneChange.Chooser.IsOpen);
            Assert.False(block.Menu.Page.ActiveSelf);
        }
    }

    [Fact]
    public void On_a_phone_the_walk_stays_augmented_reality_in_either_language()
    {
        var (runner, block) = Start(TestRunners.NewFolder(), PlatformKind.Android);
        using (runner)
        {
            var selector = block.Scene.Find("ViewSelector")!.GetComponent<Dropdown>()!;
            // Entry 1 is the walk's place in the selector. On a desktop it reads "Walk" in
            // English, so a language change that refilled the list without regard to the platform
            // would fail below.
            Assert.Equal("Rozšírená realita", selector.Options[1]);
            Click(runner, "SettingsButton");
            Click(runner, "LanguageRowButton");
            Click(runner, "EnglishRowButton");
            Assert.Equal("Augmented reality", selector.Options[1]);
            Assert.Equal("Drone", selector.Options[0]);
        }
    }
}
