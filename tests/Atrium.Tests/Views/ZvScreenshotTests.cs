/*
 * Follows a screenshot from the press to the toast: the layers are hidden, a capture is requested,
 * the host writes the file into the data folder, and a later frame moves it to the pictures folder
 * and shows the controls again. The constructor builds the scene over a temporary folder with a
 * fixed clock, and Frame plays the host after each frame, writing the file, staying silent or
 * reporting a failure. Tests then read the files, the toast and the values from Reported.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.UserInput;
using Atrium.Engine.Platform;
using Atrium.Engine.UI;
using Atrium.Views;

namespace Atrium.Tests.Views;

/// <summary>Screenshots over a screen layer of two canvases, with the test standing in for the host that writes the pictures.</summary>
public class ZvScreenshotTests : IDisposable
{
    /// <summary>
    /// Stopping the clock fixes the file name at Atrium 2026-05-04_17-03-09.png and puts each press
    /// in the same second.
    /// </summary>
    private static readonly DateTime CaptureTime = new(2026, 5, 4, 17, 3, 9);

    private readonly string _folder = TestRunners.NewFolder();
    private readonly SceneRunner _runner;
    private readonly ZvScreenshot _shots;
    private readonly SceneObject _controls;
    private readonly SceneObject _hiddenLayer;
    private readonly Toast _toast;
    /// <summary>
    /// What the host was asked for, with whether either layer was on at that moment.
    /// </summary>
    private readonly List<(string Path, bool ControlsShown)> _written = new();

    public ZvScreenshotTests()
    {
        _runner = TestRunners.Create(PlatformKind.Desktop, _folder);
        _runner.LocalClock = () => CaptureTime;
        var scene = new Scene("Shots");
        _controls = Layer(scene, "Controls");
        _hiddenLayer = Layer(scene, "Labels");
        // Off from the start, so a test can see that a capture restores what was shown before and
        // does not simply switch each layer on.
        _hiddenLayer.SetActive(false);
        var zv = _controls.AddComponent<ZvInterface>();
        zv.zvCanvases = new[] { _controls };
        zv.sceneInterface = scene.CreateObject("SceneInterface").AddComponent<SceneInterface>();
        zv.sceneInterface.sceneCanvases = new[] { _hiddenLayer };
        _toast = _controls.AddComponent<Toast>();
        _shots = scene.CreateObject("Screenshots").AddComponent<ZvScreenshot>();
        _shots.zvInterface = zv;
        _shots.toaster = _toast;
        _runner.Start(scene);
        _runner.RunFrames(1);
    }

    public void Dispose() => _runner.Dispose();

    private static SceneObject Layer(Scene scene, string name)
    {
        var layer = scene.CreateObject(name);
        layer.AddComponent<RectTransform>();
        layer.AddComponent<Canvas>();
        return layer;
    }

    private string Gallery => Path.Combine(_folder, "Pictures", "Atrium Screenshots");

    private enum Host { Writes, IsSilent, CannotWrite }

    /// <summary>One frame, then the pictures asked for are written, as the host does after drawing it.</summary>
    private void Frame(Host host = Host.Writes)
    {
        _runner.RunFrames(1);
        foreach (var path in _runner.TakeCaptureRequests())
        {
            // Noted at the moment of writing, when the picture would be drawn; looking later would
            // find the controls back.
            _written.Add((path, _controls.ActiveSelf || _hiddenLayer.ActiveSelf));
            // The tests look only at the file's name and place, so a few bytes do.
            if (host == Host.Writes) File.WriteAllBytes(path, new byte[] { 0x89, 0x50, 0x4E, 0x47 });
            if (host == Host.CannotWrite) _runner.Capture.ReportFailed(path);
        }
    }

    /// <summary>
    /// Reads one value from the component's state report, which nests its values under
    /// "screenshots"; the numbers come back boxed, so some checks cast them.
    /// </summary>
    private object? Reported(string field)
    {
        var state = new Dictionary<string, object?>();
        _shots.ReportState(state);
        return ((Dictionary<string, object?>)state["screenshots"]!)[field];
    }

    [Fact]
    public void A_picture_is_taken_without_the_layers_moved_to_the_pictures_folder_and_announced_with_a_toast()
    {
        _shots.StartCaptureScreen();
        // Hidden by the call itself, before a frame runs, so the next picture cannot catch them.
        Assert.False(_controls.ActiveSelf);
        Frame();
        // The file is written only after the first frame, so it takes a second one to find and
        // move it.
        Frame();

        var (path, controlsShown) = Assert.Single(_written);
        Assert.False(controlsShown);
        Assert.Equal(Path.Combine(_folder, "Atrium 2026-05-04_17-03-09.png"), path);
        Assert.True(File.Exists(Path.Combine(Gallery, "Atrium 2026-05-04_17-03-09.png")));
        Assert.False(File.Exists(path));
        Assert.True(_controls.ActiveSelf);
        Assert.False(_hiddenLayer.ActiveSelf);
        Assert.Equal("image saved\nAtrium 2026-05-04_17-03-09.png", _toast.Text);
        Assert.True(_toast.IsVisible);
        Assert.Equal(1, Reported("saved"));
        Assert.Equal(Path.Combine(Gallery, "Atrium 2026-05-04_17-03-09.png"), Reported("last"));
    }

    [Fact]
    public void Two_presses_in_the_same_second_give_two_pictures_and_F12_takes_one_too()
    {
        _shots.StartCaptureScreen();
        // Pressed while the first picture is still under way; six frames leave room for both.
        _runner.Input.TapKey(Key.F12);
        for (int i = 0; i < 6; i++) Frame();

        // Ordinal order puts the (2) name first, since a space sorts before a full stop.
        Assert.Equal(new[] { "Atrium 2026-05-04_17-03-09 (2).png", "Atrium 2026-05-04_17-03-09.png" },
            Directory.GetFiles(Gallery).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.All(_written, w => Assert.False(w.ControlsShown));
        Assert.True(_controls.ActiveSelf);
        Assert.Equal(2, Reported("saved"));
    }

    [Fact]
    public void A_pictures_folder_that_cannot_be_made_keeps_the_picture_in_the_data_folder_and_says_so()
    {
        // A file where the folder should be: nothing can be written there, whoever runs the test.
        File.WriteAllText(Path.Combine(_folder, "Pictures"), "");

        _shots.StartCaptureScreen();
        Frame();
        Frame();

        Assert.True(File.Exists(Path.Combine(_folder, "Atrium 2026-05-04_17-03-09.png")));
        Assert.True(_controls.ActiveSelf);
        Assert.Equal("image save failed", _toast.Text);
        Assert.Equal((0, 1), ((int)Reported("saved")!, (int)Reported("failed")!));
        // The reported path is where the picture really lies, here the data folder and not the
        // gallery.
        Assert.Equal(Path.Combine(_folder, "Atrium 2026-05-04_17-03-09.png"), Reported("last"));
    }

    [Fact]
    public void A_picture_that_never_comes_shows_the_controls_again_after_the_wait_and_says_so()
    {
        _shots.StartCaptureScreen();
        Frame(Host.IsSilent);
        // Still one second short of the limit, so the controls stay hidden; the next 1.1 s goes
        // past it.
        _runner.RunFor(ZvScreenshot.SAVE_TIMEOUT - 1f);
        Assert.False(_controls.ActiveSelf);
        _runner.RunFor(1.1f);

        Assert.True(_controls.ActiveSelf);
        Assert.Equal("image save failed", _toast.Text);
        Assert.Equal(1, Reported("failed"));
        Assert.False(_shots.IsSaving);
    }

    [Fact]
    public void A_picture_the_host_could_not_write_on_a_full_disk_is_given_up_at_once_and_nothing_reaches_the_pictures_folder()
    {
        _shots.StartCaptureScreen();
        Frame(Host.CannotWrite);
        // One frame is enough after a reported failure, where a silent host costs the whole
        // SAVE_TIMEOUT.
        Frame();

        Assert.True(_controls.ActiveSelf);
        Assert.False(_shots.IsSaving);
        Assert.Equal("image save failed", _toast.Text);
        Assert.Equal((0, 1), ((int)Reported("saved")!, (int)Reported("failed")!));
        Assert.False(Directory.Exists(Gallery));

        // The next picture finds the disk with room again.
        _shots.StartCaptureScreen();
        Frame();
        Frame();
        Assert.Equal(1, Reported("saved"));
        Assert.Single(Directory.GetFiles(Gallery));
    }

    [Fact]
    public void The_toast_speaks_the_current_language()
    {
        _runner.Localization.AddTable("en-US", new Dictionary<string, string> { ["image saved"] = "Image saved" });
        _runner.Localization.AddTable("sk-SK", new Dictionary<string, string> { ["image saved"] = "Obrázok bol uložený" });
        _runner.Localization.ChangeLanguage("sk-SK");
        _shots.StartCaptureScreen();
        Frame();
        Frame();
        // Only the start is compared, because the file name follows on the second line.
        Assert.StartsWith("Obrázok bol uložený\n", _toast.Text);

        _runner.Localization.ChangeLanguage("en-US");
        _shots.StartCaptureScreen();
        Frame();
        Frame();
        Assert.StartsWith("Image saved\n", _toast.Text);
    }

    [Fact]
    public void A_saved_pictures_toast_offers_its_folder_and_shows_it_through_the_opener_where_there_is_one()
    {
        var button = _toast.SceneObject.Scene.CreateObject("OpenFolderButton", _toast.SceneObject);
        button.AddComponent<RectTransform>();
        _shots.openFolderButton = button.AddComponent<Button>();
        _shots.openFolderButton.Clicked += _shots.OpenPicturesFolder;
        _shots.StartCaptureScreen();
        Frame();
        Frame();
        Assert.False(button.ActiveSelf);            // nothing here opens folders
        _shots.OpenPicturesFolder();
        // Without an opener the call does nothing that counts.
        Assert.Equal(0, Reported("folderShown"));

        var shown = new List<string>();
        // Returning true reports the folder as shown, and folderShown then counts it.
        _runner.Gallery.FolderOpener = folder => { shown.Add(folder); return true; };
        _shots.StartCaptureScreen();
        Frame();
        Frame();
        Assert.True(button.ActiveSelf);
        Assert.True(_toast.IsVisible);
        _shots.openFolderButton.PerformClick();
        _shots.OpenPicturesFolder();
        // One from the click, whose handler the test attached, and one from the direct call.
        Assert.Equal(new[] { Gallery, Gallery }, shown);
        Assert.Equal(2, Reported("folderShown"));

        Directory.Delete(Gallery, recursive: true);
        // The file takes the folder's name, so the folder cannot quietly be made again before the
        // check.
        File.WriteAllText(Gallery, "");             // the folder is gone: nothing is started for it
        _shots.OpenPicturesFolder();
        Assert.Equal(2, shown.Count);
    }

    [Fact]
    public void The_button_makes_way_for_the_minimap_once_per_change()
    {
        var scene = _runner.ActiveScene!;
        var minimap = scene.CreateObject("Minimap");
        minimap.SetActive(false);
        var button = scene.CreateObject("ScreenshotButton", _controls).AddComponent<RectTransform>();
        button.AnchoredPosition = new Vector2(-88f, -24f);
        var shots = scene.CreateObject("MoreShots").AddComponent<ZvScreenshot>();
        shots.minimap = minimap;
        shots.screenshotButton = button;
        // One frame with the minimap hidden, so the component has seen the starting state before
        // it changes.
        _runner.RunFrames(1);

        minimap.SetActive(true);
        _runner.RunFrames(3);
        // −88 − 190 = −278: one shift, though three frames passed; a shift per frame would give
        // −658.
        Assert.Equal(new Vector2(-278f, -24f), button.AnchoredPosition);
        minimap.SetActive(false);
        _runner.RunFrames(3);
        // The same 190 px back, again once.
        Assert.Equal(new Vector2(-88f, -24f), button.AnchoredPosition);
    }
}
