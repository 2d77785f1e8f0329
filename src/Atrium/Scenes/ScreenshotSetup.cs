using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Scenes.Screen;
using Atrium.Views;

namespace Atrium.Scenes;

/// <summary>
/// Screenshots of a building scene: the component that saves them, the toast that says how it
/// went, and a camera button "ScreenshotButton" on the drone's and on the walk's screen. On the
/// drone's it stands in the top-right row, left of the settings button; on the walk's, whose
/// floor panel stands there, below the settings button.
/// </summary>
public sealed class ScreenshotSetup
{
    private ScreenshotSetup(Scene scene, ScreenLayer screen, SceneObject walkControls)
    {
        Screenshots = scene.CreateObject("Screenshots").AddComponent<ZvScreenshot>();
        Screenshots.zvInterface = screen.Interface;

        (Toast, OpenFolderButton) = PictureToast.Build(screen.Root);
        Screenshots.toaster = Toast;
        Screenshots.openFolderButton = OpenFolderButton;
        OpenFolderButton.Clicked += Screenshots.OpenPicturesFolder;

        DroneButton = CameraButton(screen.DroneControls, new Vector2(-88f, -24f));
        WalkButton = CameraButton(walkControls, new Vector2(-24f, -76f));
        // The minimap, when there is one, is the walk's: the walk's button makes way for it.
        Screenshots.screenshotButton = WalkButton.SceneObject.GetComponent<RectTransform>();
        DroneButton.Clicked += Screenshots.StartCaptureScreen;
        WalkButton.Clicked += Screenshots.StartCaptureScreen;
    }

    public ZvScreenshot Screenshots { get; }
    public Toast Toast { get; }
    public Button OpenFolderButton { get; }
    public Button DroneButton { get; }
    public Button WalkButton { get; }

    public static ScreenshotSetup Build(Scene scene, ScreenLayer screen, SceneObject walkControls) => new(scene, screen, walkControls);

    /// <summary>A button with a drawn camera: a body with a lens and a viewfinder on top.</summary>
    private static Button CameraButton(SceneObject parent, Vector2 position)
    {
        var button = ScreenWidgets.Button(parent, "ScreenshotButton", "", new Vector2(1f, 1f), position, new Vector2(56f, 44f), new Vector2(1f, 1f));
        void Part(string name, Vector2 at, Vector2 size, Color color, float corner)
        {
            var part = ScreenWidgets.Child(button.SceneObject, name);
            part.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), at, size);
            var image = part.AddComponent<Image>();
            image.Color = color;
            image.CornerRadius = corner;
        }
        Part("Viewfinder", new Vector2(-5f, 9f), new Vector2(10f, 6f), Color.White, 1.5f);
        Part("Body", new Vector2(0f, -1f), new Vector2(28f, 18f), Color.White, 3f);
        Part("Lens", new Vector2(0f, -1f), new Vector2(12f, 12f), UiColors.Accent, 6f);
        Part("Glass", new Vector2(0f, -1f), new Vector2(5f, 5f), Color.White, 2.5f);
        return button;
    }
}
