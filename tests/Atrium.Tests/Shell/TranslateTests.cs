/*
 * Checks which interface language is chosen for a system language, and that the labels of a
 * running building scene follow it. StartBuilding makes the runner, loads the translation tables
 * if asked and starts the scene; Text and ViewOptions then read the texts by object name. The
 * tests compare those texts after the start, after a change of language and with no tables loaded.
 */
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Engine.UI;
using Atrium.Scenes;
using Atrium.Shell;

namespace Atrium.Tests.Shell;

/// <summary>
/// Classes in one xUnit collection run one after another, so they cannot disturb each other's
/// process-wide values.
/// </summary>
[Collection("Statics")]
public class TranslateTests
{
    [Theory]
    [InlineData("sk-SK", "sk-SK")]
    [InlineData("sk", "sk-SK")]
    [InlineData("cs-CZ", "sk-SK")]
    [InlineData("Czech", "sk-SK")]
    [InlineData("de-DE", "en-US")]
    [InlineData("en-GB", "en-US")]
    [InlineData("", "en-US")]
    public void Slovak_and_Czech_systems_get_Slovak_and_every_other_English(string system, string expected) =>
        Assert.Equal(expected, Translate.SystemLanguageToLangCode(system));

    private static (SceneRunner Runner, Scene Scene) StartBuilding(string systemLanguage, bool withTables = true)
    {
        var runner = new SceneRunner(PlatformInfo.ForTests(PlatformKind.Desktop, TestRunners.NewFolder(), systemLanguage));
        // The tables go in before Start, because the tests read the labels right after the first
        // two frames and nothing here asks for another translation.
        if (withTables) runner.Localization.LoadFolder(Translate.TablesFolder);
        var block = BuildingScene.Build(new DescriptionBuilder().Floors(2).Build());
        runner.Start(block.Scene);
        runner.RunFrames(2);
        return (runner, block.Scene);
    }

    private static string Text(Scene scene, string objectName) =>
        scene.Find(objectName, includeInactive: true)!.GetComponentInChildren<TextLabel>(includeInactive: true)!.Text;

    private static string[] ViewOptions(Scene scene) =>
        scene.Find("ViewSelector", includeInactive: true)!.GetComponent<Dropdown>()!.Options.ToArray();

    [Theory]
    [InlineData("sk-SK", "Dron|Prechádzka|Mapa", "Mapa", "Späť", "Odkryť podlažie", "Celá budova", "Pôdorys", "Obnoviť")]
    [InlineData("de-DE", "Drone|Walk|Map", "Map", "Back", "Open floors", "Whole building", "Plan", "Reset")]
    public void The_screen_of_a_building_speaks_one_language(string system, string views, string map, string back, string explode, string collapse, string plan, string reset)
    {
        var (runner, scene) = StartBuilding(system);
        using (runner)
        {
            Assert.Equal(views, string.Join("|", ViewOptions(scene)));
            Assert.Equal(map, Text(scene, "MapButton"));
            Assert.Equal(back, Text(scene, "BackButton"));
            Assert.Equal(explode, Text(scene, "ExplodeButton"));
            Assert.Equal(collapse, Text(scene, "CollapseButton"));
            Assert.Equal(plan, Text(scene, "OverheadToggle"));
            Assert.Equal(reset, Text(scene, "ResetButton"));
            Assert.Equal(reset, Text(scene, "WalkResetButton"));
        }
    }

    [Fact]
    public void A_change_of_language_retranslates_and_a_missing_text_leaves_the_label()
    {
        var (runner, scene) = StartBuilding("sk-SK");
        using (runner)
        {
            var translate = scene.Find("Translate")!.GetComponent<Translate>()!;
            // Index 0 selects English and index 1, used below, Slovak.
            translate.DebugChangeLanguage(0);
            Assert.Equal("Map", Text(scene, "MapButton"));
            Assert.Equal("Drone", ViewOptions(scene)[0]);

            // This table takes the place of the loaded Slovak one instead of adding to it: "map"
            // is found but "back" is not, so that label keeps the English "Back" left by the
            // previous change rather than returning to "Späť".
            runner.Localization.AddTable("sk-SK", new Dictionary<string, string> { ["map"] = "Mapa" });
            translate.DebugChangeLanguage(1);
            Assert.Equal("Mapa", Text(scene, "MapButton"));
            Assert.Equal("Back", Text(scene, "BackButton"));
            Assert.Equal("predvolené", Translate.TranslateWithCheck(runner.Localization, "no such key", "predvolené"));
        }
    }

    [Fact]
    public void Without_tables_the_built_in_Slovak_texts_stay()
    {
        // The system is English and the labels still read Slovak, so these texts come from the
        // scene itself and not from a lookup.
        var (runner, scene) = StartBuilding("en-US", withTables: false);
        using (runner)
        {
            Assert.Equal("Mapa", Text(scene, "MapButton"));
            Assert.Equal("Dron", ViewOptions(scene)[0]);
        }
    }
}
