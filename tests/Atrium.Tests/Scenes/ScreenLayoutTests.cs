/*
 * Brings a building scene to a named screen through its own buttons and view changes, then tests
 * the layout there. One check sweeps window sizes and interface scales and collects what
 * ScreenBlocks.Problems reports; the other compares the Tab order with where the controls are
 * drawn and then presses Tab through it. The loading cover goes through the same sweep in a scene
 * of its own. Screen settings are changed on the live runner, so frames must run after each change
 * before anything is measured.
 */
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.UI;
using Atrium.Engine.UserInput;
using Atrium.Scenes;
using Atrium.Scenes.Screen;
using Atrium.Shell;

namespace Atrium.Tests.Scenes;

/// <summary>
/// Every screen of a building scene at the window sizes and interface scales a buyer meets: no
/// control covers another, nothing leaves the screen, and Tab goes through every control in
/// reading order. The checks go by whatever widgets a screen has, not by a list of today's.
/// </summary>
[Collection("Statics")]
public class ScreenLayoutTests
{
    /// <summary>
    /// Five sizes with three scales make 15 layouts for each screen, so an entry added to either
    /// list lengthens every sweep.
    /// </summary>
    public static readonly (int Width, int Height)[] Sizes = { (800, 600), (1280, 720), (1920, 1080), (2560, 1440), (1080, 1920) };
    public static readonly float[] Scales = { 1f, 1.5f, 2f };

    /// <summary>The screens, each reached from a fresh building scene as a user reaches it.</summary>
    public static TheoryData<string> Screens => new()
    {
        "drone", "settings", "controls page", "height page", "language page", "interface size page",
        "controls dialog", "walk", "plan", "map", "building chooser", "orbit", "picture toast", "apartment list",
    };

    /// <summary>
    /// Returns a running scene standing at the named screen. The caller owns the runner and must
    /// dispose of it.
    /// </summary>
    private static (SceneRunner Runner, BuildingScene Block) Reach(string screen)
    {
        TestRunners.ResetProcessStatics();
        var runner = TestRunners.Create();
        runner.Localization.LoadFolder(Translate.TablesFolder);
        // Answers that the folder was opened without opening anything.
        runner.Gallery.FolderOpener = _ => true;
        var block = BuildingScene.Build(new DescriptionBuilder().Floors(3).Build());
        runner.Start(block.Scene);
        runner.RunFor(0.5f);
        void Click(string name)
        {
            var button = block.Scene.Find(name)!.GetComponent<Button>()!;
            button.PerformClick();
            // Half a second lets the pressed button's page open, so that a following Click can
            // find the row button on it.
            runner.RunFor(0.5f);
        }
        // "drone" has no case because the scene starts in that view. A name added to Screens needs
        // a case here, or the start view is checked under its name.
        switch (screen)
        {
            case "settings": Click("SettingsButton"); break;
            case "controls page": Click("SettingsButton"); Click("ControlsRowButton"); break;
            case "height page": Click("SettingsButton"); Click("HeightRowButton"); break;
            case "language page": Click("SettingsButton"); Click("LanguageRowButton"); break;
            case "interface size page": Click("SettingsButton"); Click("InterfaceScaleRowButton"); break;
            // Changing to view 1 brings up the controls dialog, which is left open here; the walk
            // and plan cases answer it with No to get past it.
            case "controls dialog": block.Interface.ChangeViewMobile(1); runner.RunFor(1.5f); break;
            case "walk" or "plan":
                block.Interface.ChangeViewMobile(1);
                runner.RunFor(1.5f);
                block.Dialog.OnNoButtonClicked();
                runner.RunFor(0.5f);
                // The plan is the walk view with its overhead toggle on, so both share the steps
                // before this.
                if (screen == "plan") block.Walk.OverheadToggle.IsOn = true;
                runner.RunFor(0.5f);
                break;
            case "map": Click("MapButton"); runner.RunFor(1.5f); break;
            case "building chooser": Click("BuildingsButton"); break;
            case "apartment list": Click("FlatsButton"); break;
            case "orbit": Click("OrbitButton"); runner.RunFor(1.5f); break;
            case "picture toast":
                block.Shots.Screenshots.StartCaptureScreen();
                runner.RunFrames(1);
                // Writes a four-byte file at each requested path in place of a real capture, then
                // gives the toast time to appear.
                foreach (var path in runner.TakeCaptureRequests()) File.WriteAllBytes(path, new byte[] { 0x89, 0x50, 0x4E, 0x47 });
                runner.RunFor(0.5f);
                break;
        }
        return (runner, block);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_control_covers_another_or_leaves_the_screen_at_any_listed_size_and_scale(string screen)
    {
        var (runner, block) = Reach(screen);
        // Disposes of the runner when the test ends, even if an assertion throws.
        using var _ = runner;
        AssertSoundAtEverySize(runner, block.Scene);
    }

    [Fact]
    public void The_loading_screen_keeps_its_name_and_bar_on_the_screen_at_any_listed_size_and_scale()
    {
        using var runner = TestRunners.Create();
        var scene = new Scene("Loading");
        var fade = FadeCover.Build(scene, Atrium.BuildingModel.DisplayName.Only("Apartment building A"), loading: true, showOnStart: true);
        runner.Start(scene);
        // Switched on by hand, because the sweep passes over inactive objects and would not
        // measure them.
        fade.progressbarParent!.SetActive(true);
        fade.furniturePlacingText!.SetActive(true);
        AssertSoundAtEverySize(runner, scene);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Tab_goes_through_every_control_of_the_screen_in_reading_order_and_comes_round(string screen)
    {
        var (runner, block) = Reach(screen);
        using var _ = runner;
        // Two contrasting layouts: wide at normal scale, and tall at double scale.
        foreach (var (width, height, scale) in new[] { (1280, 720, 1f), (1080, 1920, 2f) })
        {
            runner.Screen.Width = width;
            runner.Screen.Height = height;
            runner.Screen.InterfaceScale = scale;
            runner.RunFrames(2);
            var ui = block.Scene.Ui;
            var order = ui.FocusOrder();
            Assert.NotEmpty(order);
            // A widget may have several draw items; its first rectangle stands for it. A control
            // in the focus order that is not drawn has no entry, so the lookup below throws and
            // the test fails.
            var rects = block.Scene.Ui.CollectDrawItems().Where(i => i.Kind == UiDrawKind.Widget)
                .GroupBy(i => i.Widget).ToDictionary(g => g.Key, g => g.First().Rect);
            for (int i = 1; i < order.Count; i++)
            {
                // Only neighbours are compared. Y grows upwards: after a control whose top is at
                // 700, one on another line may have its top at 650 but not at 710. Half a unit of
                // slack absorbs rounding.
                Rect a = rects[order[i - 1]], b = rects[order[i]];
                // Lines go from the top; within a line, from the left.
                Assert.True(ReadingOrder.Level(a, b) ? b.X >= a.X - 0.5f : b.YMax <= a.YMax + 0.5f,
                    $"{Name(order[i])} comes after {Name(order[i - 1])} but stands before it in reading ({width}x{height} at {scale})");
            }
            // The ring walks the order one Tab at a time and comes round to the first; nothing else moves.
            ui.Focus(null, showRing: false);
            var visited = new List<Selectable>();
            // One press more than there are controls: with four, the fifth Tab must land on the
            // first again. Focus was cleared above, so the first press starts at the beginning.
            for (int i = 0; i <= order.Count; i++)
            {
                runner.Input.TapKey(Key.Tab);
                runner.RunFrames(1);
                visited.Add(ui.FocusedControl!);
            }
            Assert.Equal(order.Append(order[0]).Select(Name), visited.Select(Name));
            Assert.True(ui.FocusRingShown);
        }
    }

    /// <summary>Looks at the scene at each listed size and scale; fails naming every overlap and every block off the screen.</summary>
    private static void AssertSoundAtEverySize(SceneRunner runner, Scene scene)
    {
        // Problems from all layouts are gathered before failing, so one run shows every size and
        // scale that breaks.
        var problems = new List<string>();
        foreach (var (width, height) in Sizes)
        foreach (var scale in Scales)
        {
            runner.Screen.Width = width;
            runner.Screen.Height = height;
            runner.Screen.InterfaceScale = scale;
            runner.RunFrames(2);
            problems.AddRange(ScreenBlocks.Problems(scene, width, height).Select(p => $"{width}x{height} at {scale}: {p}"));
        }
        // The message is cut to 40 distinct lines, though any single problem fails the test.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct().Take(40)));
    }

    private static string Name(Selectable control) => control.SceneObject.Name;
}
