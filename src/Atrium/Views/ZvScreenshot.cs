using System.Collections;
using System.Globalization;
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Engine.UserInput;
using Atrium.Engine.Localization;
using Atrium.Engine.UI;
using Atrium.Shell;

namespace Atrium.Views;

/// <summary>
/// Saves a picture of the view without the on-screen controls: hides the screen layers for the
/// captured frame, has the host write the picture into the data folder, waits for the file,
/// shows the controls again and moves the picture into a folder of its own under the Pictures
/// folder, saying with a toast whether it worked: a saved picture's toast names it and offers to
/// show its folder in the file manager. F12 takes a picture too. A press while a picture is being
/// saved is queued and taken right after it.
/// </summary>
public sealed class ZvScreenshot : Component, IReportsState
{
    /// <summary>How long a capture may take to appear in the data folder, in seconds of scene time.</summary>
    public const float SAVE_TIMEOUT = 15f;

    /// <summary>How long the toast of a saved picture stays, in seconds: long enough to reach its button.</summary>
    public const float SAVED_TOAST_SECONDS = 6f;

    /// <summary>How far the screenshot control moves to the left while the minimap is shown.</summary>
    public const float MINIMAP_SHIFT = 190f;

    private enum ToastType { success = 0, cannot_save = 1 }

    public ZvInterface? zvInterface;
    public Toast? toaster;

    /// <summary>The toast's button that shows the pictures' folder; shown with the toast of a saved picture.</summary>
    public Button? openFolderButton;
    public RectTransform? screenshotButton;
    public SceneObject? minimap;
    public SceneObject?[] canvas = Array.Empty<SceneObject?>();
    public bool[] canvasOriginalState = Array.Empty<bool>();
    public bool minimapLastFrameActive;
    public Vector2 screenshotButtonOriginalPosition;
    public string IMAGE_SAVED = "image saved";
    public string IMAGE_SAVE_FAILED = "image save failed";
    public string OPEN_FOLDER = "Otvoriť priečinok";

    private FrameTask? _saving;
    private int _queued;
    private string? _lastName;
    private LanguageManager? _languageManager;

    /// <summary>Pictures moved into the Pictures folder, and captures that did not get there.</summary>
    public int SavedCount { get; private set; }
    public int FailedCount { get; private set; }

    /// <summary>How often the pictures' folder was shown in the file manager.</summary>
    public int FolderShownCount { get; private set; }

    /// <summary>Where the last picture ended up: the Pictures folder, or the data folder when it could not be moved.</summary>
    public string? LastPicture { get; private set; }

    /// <summary>True from a capture until its picture is saved or given up.</summary>
    public bool IsSaving => _saving is { IsRunning: true };

    protected override void OnFirstRun()
    {
        if (zvInterface != null && canvas.Length == 0)
            canvas = zvInterface.zvCanvases.Cast<SceneObject?>()
                .Concat(zvInterface.sceneInterface?.sceneCanvases ?? Array.Empty<SceneObject>())
                .Where(c => c != null).ToArray();
        if (minimap != null && screenshotButton != null)
        {
            minimapLastFrameActive = minimap.ActiveSelf;
            screenshotButtonOriginalPosition = screenshotButton.AnchoredPosition;
        }
        _languageManager = Runner.Localization;
        _languageManager.LanguageChanged += TranslateItems;
        TranslateItems(_languageManager);
    }

    protected override void OnDestroyed()
    {
        if (_languageManager != null) _languageManager.LanguageChanged -= TranslateItems;
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.F12)) StartCaptureScreen();
        if (_queued > 0 && !IsSaving)
        {
            _queued--;
            Capture();
        }
        FollowMinimap();
    }

    private void FollowMinimap()
    {
        if (minimap == null || screenshotButton == null) return;
        bool active = minimap.ActiveSelf;
        if (active && !minimapLastFrameActive) screenshotButton.AnchoredPosition = screenshotButtonOriginalPosition - new Vector2(MINIMAP_SHIFT, 0f);
        else if (!active && minimapLastFrameActive) screenshotButton.AnchoredPosition = screenshotButtonOriginalPosition;
        minimapLastFrameActive = active;
    }

    public void StartCaptureScreen()
    {
        if (IsSaving)
        {
            _queued++;
            return;
        }
        Capture();
    }

    private void Capture()
    {
        canvasOriginalState = new bool[canvas.Length];
        for (int i = 0; i < canvas.Length; i++)
        {
            if (canvas[i] is not { } layer) continue;
            canvasOriginalState[i] = layer.ActiveSelf;
            layer.SetActive(false);
        }
        string captureFolder = Runner.Platform.DataFolder;
        string name = GetScreenshotName();
        // The host writes the picture after this frame is drawn, so the hidden layers are not in it.
        Runner.Capture.Capture(Path.Combine(captureFolder, name));
        _saving = StartTask(waitForScreenshotSaved(captureFolder, name));
    }

    /// <summary>
    /// The product name and the local date and time to the second; a capture in the same second
    /// as one before it gets a number, so that no picture replaces another.
    /// </summary>
    private string GetScreenshotName()
    {
        string stem = string.Format(CultureInfo.InvariantCulture, "{0} {1:yyyy-MM-dd_HH-mm-ss}", Runner.Platform.ProductName, Runner.LocalClock());
        string name = stem + ".png";
        for (int n = 2; name == _lastName || File.Exists(Path.Combine(Runner.Platform.DataFolder, name)) || File.Exists(Path.Combine(GetScreenshotFolder(), name)); n++)
            name = $"{stem} ({n}).png";
        _lastName = name;
        return name;
    }

    /// <summary>The pictures' own folder under the Pictures folder.</summary>
    public string GetScreenshotFolder() => Path.Combine(Runner.Gallery.PicturesFolder, Runner.Platform.ProductName + " Screenshots");

    private IEnumerator waitForScreenshotSaved(string path, string screenshotName)
    {
        string fullPath = Path.Combine(path, screenshotName);
        float deadline = Time.TimeSinceStart + SAVE_TIMEOUT;
        bool notWritten = false;
        // The host puts the file there only when it is whole, or says that it could not write it.
        while (!File.Exists(fullPath) && !(notWritten = Runner.Capture.TakeFailure(fullPath)) && Time.TimeSinceStart < deadline) yield return null;

        for (int i = 0; i < canvas.Length; i++) canvas[i]?.SetActive(canvasOriginalState[i]);

        if (notWritten)
        {
            Fail(null);
            yield break;
        }
        if (!File.Exists(fullPath))
        {
            Runner.Log.Error($"the picture {fullPath} was not written within {SAVE_TIMEOUT} s");
            Fail(null);
            yield break;
        }
        string destination;
        try
        {
            destination = Path.Combine(GetScreenshotFolder(), screenshotName);
            // Whole or not at all: on a full disk nothing of it is left in the Pictures folder.
            OutputFile.Move(fullPath, destination);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The picture stays where the host wrote it.
            Runner.Log.Error($"the picture {fullPath} could not be moved to the Pictures folder: {e.Message}");
            Fail(fullPath);
            yield break;
        }
        Runner.Gallery.AnnouncePicture(destination);
        SavedCount++;
        LastPicture = destination;
        ShowToast(ToastType.success, screenshotName);
    }

    private void Fail(string? keptAt)
    {
        FailedCount++;
        if (keptAt != null) LastPicture = keptAt;
        ShowToast(ToastType.cannot_save);
    }

    private void ShowToast(ToastType toastType, string? pictureName = null)
    {
        if (toaster == null)
        {
            Runner.Log.Info("ZvScreenshot - toaster was not assigned");
            return;
        }
        bool saved = toastType == ToastType.success;
        bool offerFolder = saved && Runner.Gallery.CanShowFolders && openFolderButton != null;
        openFolderButton?.SceneObject.SetActive(offerFolder);
        if (saved) toaster.PopUp(pictureName == null ? IMAGE_SAVED : IMAGE_SAVED + "\n" + pictureName, offerFolder ? SAVED_TOAST_SECONDS : 2.5f);
        else toaster.PopUp(IMAGE_SAVE_FAILED);
    }

    /// <summary>Shows the folder the pictures are saved in, in the system's file manager.</summary>
    public void OpenPicturesFolder()
    {
        if (Runner.Gallery.ShowFolder(GetScreenshotFolder())) FolderShownCount++;
    }

    private void TranslateItems(LanguageManager languageManager)
    {
        IMAGE_SAVED = Translate.TranslateWithCheck(languageManager, "image saved", IMAGE_SAVED);
        IMAGE_SAVE_FAILED = Translate.TranslateWithCheck(languageManager, "image save failed", IMAGE_SAVE_FAILED);
        OPEN_FOLDER = Translate.TranslateWithCheck(languageManager, "open folder", OPEN_FOLDER);
        if (openFolderButton?.SceneObject.Find("Text")?.GetComponent<TextLabel>() is { } caption) caption.Text = OPEN_FOLDER;
    }

    public void ReportState(IDictionary<string, object?> state) => state["screenshots"] = new Dictionary<string, object?>
    {
        ["saved"] = SavedCount,
        ["failed"] = FailedCount,
        ["last"] = LastPicture,
        ["folderShown"] = FolderShownCount,
    };
}
