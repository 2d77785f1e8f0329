/*
 * Checks the answers of the dialog for choosing controls, once per platform. The runner is created
 * for a platform, the dialog is queued in a running scene, and after some frames the visible
 * buttons are compared by text and position.
 */
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Engine.UI;
using Atrium.Scenes;
using Atrium.Shell.Dialogs;
using static Atrium.Shell.Dialogs.DialogObject;

namespace Atrium.Tests.Scenes;

[Collection("Statics")]
public class ControlsDialogTests
{
    [Theory]
    [InlineData(PlatformKind.Desktop, "Šípky|Šípky + dotyk")]
    [InlineData(PlatformKind.Android, "Šípky|Šípky + dotyk|Detekcia krokov")]
    public void Step_detection_is_offered_only_where_steps_can_be_detected(PlatformKind kind, string answers)
    {
        using var runner = TestRunners.Create(kind);
        var block = BuildingScene.Build(new DescriptionBuilder().Build());
        runner.Start(block.Scene);
        block.Dialog.AddToQueue(new DialogTask(DialogType.Choose_controls));
        runner.RunFrames(20);

        var group = block.Dialog.SceneObject.Find("ThreeButtons")!;
        // Hidden answers stay among the children, so only the active ones count, in child order.
        var shown = group.Children.Where(b => b.ActiveInScene).ToList();
        Assert.Equal(answers, string.Join("|", shown.Select(b => b.GetComponentInChildren<TextLabel>()!.Text)));
        // The shown answers close up to the right edge: no hole where a hidden one was.
        var right = shown[^1].GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(group.GetComponent<RectTransform>()!.ScreenRect.XMax, right.XMax, 0.01f);
        for (int i = 1; i < shown.Count; i++)
        {
            float gap = shown[i].GetComponent<RectTransform>()!.ScreenRect.X - shown[i - 1].GetComponent<RectTransform>()!.ScreenRect.XMax;
            // A negative gap would mean overlapping buttons or an order that does not run left to
            // right; more than 20 would mean a hole.
            Assert.InRange(gap, 0f, 20f);
        }
    }
}
