using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Shell.Dialogs;
using Atrium.Shell;

namespace Atrium.Scenes.Screen;

/// <summary>
/// The dialog box of the screen layer: title, text, the don't-ask-again toggle and the three
/// button groups, wired to the dialog object's handlers. In the three-button group the left
/// button answers "no" (so "Šípky" of the controls choice gives the Buttons mode), the middle one
/// "neutral" and the right one "ok"; in the two-button group the left one cancels and the right
/// one is the action ("ok"); the single button is "ok".
/// </summary>
public static class DialogBoxLayout
{
    public const string DontAskAgainText = "Už sa nepýtať";
    public const string DontAskAgainName = "DontAskAgainToggle";

    /// <summary>The dialog's answers keep the labels' usual size.</summary>
    private const float DialogButtonFontSize = 18f;

    private static readonly Vector2 BoxSize = new(600, 340);
    private static readonly Vector2 ButtonSize = new(180, 48);

    /// <summary>Builds the dialog box under a canvas (or an object inside one), centred on it.</summary>
    public static DialogObject Build(SceneObject parent)
    {
        var scene = parent.Scene;
        var box = scene.CreateObject("DialogBox", parent);
        // As wide as it was made, or as the screen leaves it with a margin.
        var boxRect = box.AddComponent<RectTransform>();
        AcrossParent(boxRect, new Vector2(0.5f, 0.5f), Vector2.Zero, 2 * ScreenMargin, BoxSize.Y);
        boxRect.MaximumSize = new Vector2(BoxSize.X, float.PositiveInfinity);
        box.AddComponent<DialogBox>();
        var dialog = box.AddComponent<DialogObject>();

        dialog.dialogTitle = Label(box, "Title", new Vector2(0, -22), new Vector2(BoxSize.X - 48, 40), 24f, bold: true);
        dialog.description = Label(box, "Text", new Vector2(0, -70), new Vector2(BoxSize.X - 48, 130), 18f, bold: false);
        dialog.description.Alignment = TextAlignment.TopLeft;

        var toggleParent = Across(box, "DontAskAgain", 0f, new Vector2(0, 84), 48, 34);
        var toggleObject = scene.CreateObject(DontAskAgainName, toggleParent);
        toggleObject.AddComponent<RectTransform>().Stretch();
        dialog.dialogToggle = toggleObject.AddComponent<Toggle>();
        var toggleLabel = scene.CreateObject("Label", toggleObject);
        toggleLabel.AddComponent<RectTransform>().Stretch(left: 40);
        toggleLabel.AddComponent<TextLabel>().Text = DontAskAgainText;

        var fit = box.AddComponent<DialogBoxFit>();
        fit.box = box.GetComponent<RectTransform>();
        fit.text = dialog.description;
        fit.toggleRow = toggleParent;
        fit.buttonSize = ButtonSize;

        dialog.oneButton = ButtonGroup(box, "OneButton");
        dialog.oneButtonsText = AddButton(dialog.oneButton, "Ok", 1, 1, dialog.OnOkButtonClicked, "OK");

        dialog.twoButtons = ButtonGroup(box, "TwoButtons");
        dialog.twoButtonsCancelText = AddButton(dialog.twoButtons, "Cancel", 0, 2, dialog.OnCancelButtonClicked, "");
        dialog.twoButtonsActionText = AddButton(dialog.twoButtons, "Action", 1, 2, dialog.OnOkButtonClicked, "");

        dialog.threeButtons = ButtonGroup(box, "ThreeButtons");
        dialog.threeButtonsCancelText = AddButton(dialog.threeButtons, "Cancel", 0, 3, dialog.OnNoButtonClicked, "");
        dialog.threeButtonsNeutralText = AddButton(dialog.threeButtons, "Neutral", 1, 3, dialog.OnNeutralButtonClicked, "");
        dialog.threeButtonsOkText = AddButton(dialog.threeButtons, "Ok", 2, 3, dialog.OnOkButtonClicked, "");

        fit.buttonGroups = new[] { dialog.oneButton, dialog.twoButtons, dialog.threeButtons };

        toggleParent.SetActive(false);
        dialog.oneButton.SetActive(false);
        dialog.twoButtons.SetActive(false);
        dialog.threeButtons.SetActive(false);
        return dialog;
    }

    /// <summary>What the box leaves free at the screen's sides where the screen is narrower than the box.</summary>
    private const float ScreenMargin = 16f;

    /// <summary>A rectangle across its parent at a height <paramref name="y"/> of it (0 the bottom, 1 the top), <paramref name="inset"/> narrower than it.</summary>
    private static SceneObject Across(SceneObject parent, string name, float y, Vector2 position, float inset, float height)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        AcrossParent(obj.AddComponent<RectTransform>(), new Vector2(0.5f, y), position, inset, height);
        return obj;
    }

    private static void AcrossParent(RectTransform rect, Vector2 pivot, Vector2 position, float inset, float height)
    {
        rect.AnchorMin = new Vector2(0f, pivot.Y);
        rect.AnchorMax = new Vector2(1f, pivot.Y);
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = new Vector2(-inset, height);
    }

    private static TextLabel Label(SceneObject box, string name, Vector2 position, Vector2 size, float fontSize, bool bold)
    {
        var obj = Across(box, name, 1f, position, BoxSize.X - size.X, size.Y);
        var label = obj.AddComponent<TextLabel>();
        label.FontSize = fontSize;
        label.Bold = bold;
        return label;
    }

    private static SceneObject ButtonGroup(SceneObject box, string name) =>
        Across(box, name, 0f, new Vector2(0, 20), 36, ButtonSize.Y);

    /// <summary>A button in slot <paramref name="slot"/> of <paramref name="slots"/>, right-aligned in its group.</summary>
    private static TextLabel AddButton(SceneObject group, string name, int slot, int slots, Action onClick, string text)
    {
        const float gap = 12f;
        float fromRight = (slots - 1 - slot) * (ButtonSize.X + gap);
        var anchor = new Vector2(1f, 0.5f);
        var button = ScreenWidgets.Button(group, name, text, anchor, new Vector2(-fromRight, 0), ButtonSize, anchor,
            fontSize: DialogButtonFontSize, captionInset: 6f, wrap: false);
        button.Clicked += onClick;
        return ScreenWidgets.CaptionOf(button);
    }
}
