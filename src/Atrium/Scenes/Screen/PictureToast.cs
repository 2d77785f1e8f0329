using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.UI;
using Atrium.Views;

namespace Atrium.Scenes.Screen;

/// <summary>
/// The toast that says how a picture went, at the bottom in the middle: the message and the
/// picture's name on the left, and "OpenFolderButton", which shows the pictures' folder, on the
/// right (below them on a narrow screen).
/// </summary>
public static class PictureToast
{
    public const float MaximumWidth = 560f;

    public static (Toast Toast, Button OpenFolder) Build(SceneObject screenRoot)
    {
        var toastObject = ScreenWidgets.Child(screenRoot, "Toast");
        var rect = toastObject.GetComponent<RectTransform>()!;
        // Across the bottom with a margin, at most as wide as it needs.
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0f, 96f);
        rect.SizeDelta = new Vector2(-32f, 68f);
        rect.MaximumSize = new Vector2(MaximumWidth, float.PositiveInfinity);
        var toast = toastObject.AddComponent<Toast>();
        toast.FillsRect = true;
        toast.Alignment = TextAlignment.MiddleLeft;
        toast.FontSize = 16f;

        var button = ScreenWidgets.Button(toastObject, "OpenFolderButton", "Otvoriť priečinok", new Vector2(1f, 0.5f), new Vector2(-12f, 0f),
            new Vector2(ToastWithButton.ButtonWidth, 44f), new Vector2(1f, 0.5f), fontSize: 16f, captionInset: 6f, wrap: false);
        var placement = toastObject.AddComponent<ToastWithButton>();
        placement.toast = toast;
        placement.button = button.SceneObject.GetComponent<RectTransform>();
        return (toast, button);
    }
}
