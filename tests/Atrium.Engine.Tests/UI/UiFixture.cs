/*
 * Gives each UI test its own scene runner, scene and canvas, together with helpers that feed
 * simulated input. A test adds widgets, calls Start, and then drives the scene: a helper writes
 * the input state first and then runs a frame, because the frame is what reacts to it. Assertions
 * can therefore follow a helper call directly. Disposing the fixture ends the runner and removes
 * its temporary folder.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Engine.UI;
using Atrium.Engine.UserInput;

namespace Atrium.Engine.Tests.UI;

/// <summary>A runner with one canvas, and pointer helpers that press and release over frames.</summary>
internal sealed class UiFixture : IDisposable
{
    /// <summary>
    /// The GUID keeps fixtures apart, so tests running side by side do not share files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "atrium-ui-" + Guid.NewGuid().ToString("N"));

    public UiFixture(int screenWidth = 1280, int screenHeight = 720)
    {
        Directory.CreateDirectory(_folder);
        Runner = new SceneRunner(PlatformInfo.ForTests(PlatformKind.Desktop, _folder));
        Runner.Screen.Width = screenWidth;
        Runner.Screen.Height = screenHeight;
        Scene = new Scene("Ui");
        CanvasObject = Scene.CreateObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public SceneRunner Runner { get; }
    public Scene Scene { get; }
    public SceneObject CanvasObject { get; }
    public Canvas Canvas { get; }

    /// <summary>An object with a rect placed by its lower-left corner, in reference pixels.</summary>
    public (SceneObject obj, T widget) Add<T>(string name, float x, float y, float w, float h, SceneObject? parent = null)
        where T : Widget, new()
    {
        // Without a parent the object goes on the canvas. With one, x and y count from the
        // parent's lower-left corner, so a child at 10 in a button at 100 starts at 110.
        var obj = Scene.CreateObject(name, parent ?? CanvasObject);
        var rect = obj.AddComponent<RectTransform>();
        rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return (obj, obj.AddComponent<T>());
    }

    public void Start() => Runner.Start(Scene);

    public void Frame(int n = 1) => Runner.RunFrames(n);

    public void MouseTo(float x, float y)
    {
        Runner.Input.MousePosition = new Vector2(x, y);
        Frame();
    }

    public void MouseDown(float x, float y)
    {
        Runner.Input.MousePosition = new Vector2(x, y);
        Runner.Input.SetMouseButton(0, true);
        Frame();
    }

    public void MouseUp(float x, float y)
    {
        Runner.Input.MousePosition = new Vector2(x, y);
        Runner.Input.SetMouseButton(0, false);
        Frame();
    }

    public void Click(float x, float y)
    {
        // Takes two frames, so there is one in which the button is seen held down.
        MouseDown(x, y);
        MouseUp(x, y);
    }

    /// <summary>Presses a key for one frame and lets it go in the next (Shift held while it is down, if asked).</summary>
    public void Tap(Key key, bool shift = false)
    {
        if (shift) Runner.Input.SetKey(Key.LeftShift, true);
        KeyDown(key);
        KeyUp(key);
        // Shift outlasts the key's release frame, and its own release is noticed only when the
        // next frame runs.
        if (shift) Runner.Input.SetKey(Key.LeftShift, false);
    }

    public void Tab(bool shift = false) => Tap(Key.Tab, shift);

    public void KeyDown(Key key)
    {
        Runner.Input.SetKey(key, true);
        Frame();
    }

    public void KeyUp(Key key)
    {
        Runner.Input.SetKey(key, false);
        Frame();
    }

    public void Dispose()
    {
        // The runner goes first because it was given the folder. An IOException from the deletion
        // is ignored, so a leftover file cannot fail a test that passed.
        Runner.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
