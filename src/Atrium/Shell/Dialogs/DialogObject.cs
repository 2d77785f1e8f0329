/*
 * Runs a queue of modal dialogs through one reusable box. A task enters through AddToQueue and
 * leaves it in ShowNextDialogInQueue, which copies its type and callbacks into fields, lets
 * SetDialogText prepare the labels and button groups, and then opens the box. A button press goes
 * through Answer, which closes the box, lets the next task take its place and only then runs the
 * callback. The dialogIsShowing flag is the gate of this cycle: while it is set, tasks only
 * collect in the queue, and Close is what clears it.
 */
using Atrium.Engine.Core;
using Atrium.Engine.UI;

namespace Atrium.Shell.Dialogs;

/// <summary>
/// Shows queued dialogs one at a time in the dialog box on its object: fills in the title, text
/// and button labels of the task's type, and hands the pressed button's callback the state of the
/// don't-ask-again toggle once the box has closed.
/// </summary>
public partial class DialogObject : Component, IReportsState
{
    /// <summary>
    /// Texts numbered 1 and 2 are the halves around a task's description. They differ in whether
    /// they bring their own spaces, so the description must be written to suit each pair.
    /// </summary>
    public const string DOWNLOAD_TITLE = "Stiahnuť nábytky";
    public const string DOWNLOAD_TEXT_1 = "Je potrebné stiahnuť súbory nábytkov";
    public const string DOWNLOAD_TEXT_2 = ". Môžete ich stiahnuť alebo prehliadnuť nezariadený byt";
    public const string CANCEL_DOWNLOAD_TITLE = "Zrušiť sťahovanie";
    public const string CANCEL_DOWNLOAD_TEXT = "Chcete zrušiť sťahovanie súborov tohto dizajnu?";
    public const string REMOVE_TEXT_TITLE = "Odstrániť nábytky";
    public const string REMOVE_TEXT_1 = "Odstrániť nábytky tohto dizajnu? Uvoľní sa ";
    public const string REMOVE_TEXT_2 = " MB pamäte.";
    public const string CONNECTION_ERROR = "Chyba pripojenia";
    public const string NO_INTERNET_CONNECTION = "Skontrolujte pripojenie k internetu a skúste znova.";
    public const string NO_INTERNET_CONNECTION_LOGIN = "Prihlásenie sa nepodarilo. Skontrolujte pripojenie k internetu a skúste znova.";
    public const string INVALID_LOGIN_TITLE = "Nesprávne údaje";
    public const string INVALID_LOGIN = "Zadané meno alebo heslo bolo nesprávne.";
    public const string NOT_LOGGED_IN_TITLE = "Neprihlásený užívateľ";
    public const string NOT_LOGGED_IN = "Pre vykonanie tejto akcie je potrebné sa prihlásiť.";
    public const string GENERAL_ERROR_TITLE = "Chyba";
    public const string GENERAL_ERROR = "Vyskytla sa neznáma chyba.";
    public const string NOT_ENOUGH_MEMORY_TITLE = "Nedostatok miesta";
    public const string NOT_ENOUGH_MEMORY = "V zariadení nie je dostatočné množstvo voľného úložiska. Uvoľnite miesto a skúste znova.";
    public const string FILES_NOT_FOUND_TITLE = "Chyba sťahovania";
    public const string FILES_NOT_FOUND_1 = "Niektoré nábytky bytu ";
    public const string FILES_NOT_FOUND_2 = " sa nepodarilo prevziať.";
    public const string WANT_CANCEL_DOWNLOAD_TITLE = "Prerušenie sťahovania";
    public const string WANT_CANCEL_DOWNLOAD = "Sťahovanie niektorých nábytkov ešte neskončilo a touto akciou sa zruší. Chcete pokračovať?";
    public const string CHOOSE_CONTROLS_TITLE = "Spôsob ovládania";
    public const string CHOOSE_CONTROLS = "Vyberte spôsob ovládania pohybu po byte. Voľba sa dá kedykoľvek zmeniť v Nastaveniach.";
    public const string GPS_NOT_ENABLED_TITLE = "Služba určovania polohy je zakázaná";
    public const string GPS_NOT_ENABLED = "Táto aplikácia potrebuje pre správne fungovanie prístup ku vašej aktuálnej polohe.";
    public const string PHOTOS_NOT_ACCESSIBLE_TITLE = "Prístup odmietnutý";
    public const string PHOTOS_NOT_ACCESSIBLE = "Obrázok sa nepodarilo uložiť. Prosím povoľte aplikácii prístup k albumu fotografií v Nastaveniach.";
    public const string CAMERA_NOT_ACCESSIBLE_TITLE = "Prístup ku kamere odmietnutý";
    public const string CAMERA_NOT_ACCESSIBLE = "Táto aplikácia potrebuje pre správne fungovanie prístup ku kamere zariadenia.";

    private const string YES = "ÁNO";
    private const string NO = "NIE";
    private const string OK = "OK";
    private const string CANCEL = "Zrušiť";
    private const string SETTINGS = "Nastavenia";

    // Set in the scene.
    public TextLabel? dialogTitle;
    public TextLabel? description;
    public Toggle? dialogToggle;
    /// <summary>
    /// The three button groups exclude each other: SetDialogText hides them all and then shows at
    /// most one.
    /// </summary>
    public SceneObject? oneButton;
    public SceneObject? twoButtons;
    public SceneObject? threeButtons;
    public TextLabel? oneButtonsText;
    public TextLabel? twoButtonsCancelText;
    public TextLabel? twoButtonsActionText;
    public TextLabel? threeButtonsCancelText;
    public TextLabel? threeButtonsNeutralText;
    public TextLabel? threeButtonsOkText;

    /// <summary>
    /// Keeps its value after the dialog closes, so it describes the screen only while
    /// dialogIsShowing is true.
    /// </summary>
    private DialogType dialogType;
    /// <summary>
    /// The four callbacks belong to the dialog on screen and are overwritten as soon as the next
    /// task is taken from the queue.
    /// </summary>
    private Action<bool>? okCallback;
    private Action<bool>? neutralCallback;
    private Action<bool>? noCallback;
    private Action<bool>? cancelCallback;
    private DialogBox? dialogBoxConfig;
    /// <summary>
    /// The parent of the toggle's object; showing and hiding is done on this parent, not on the
    /// toggle itself.
    /// </summary>
    private SceneObject? dialogToggleObject;

    // Made with the object, so that a task queued before the component is created still waits its turn.
    private readonly Queue<DialogTask> dialogTaskQueue = new();
    private bool dialogIsShowing;
    private bool created;

    /// <summary>A dialog is on screen.</summary>
    public bool DialogIsShowing => dialogIsShowing;

    /// <summary>The type of the dialog on screen (or shown last).</summary>
    public DialogType ShownType => dialogType;

    /// <summary>Dialogs waiting behind the one on screen.</summary>
    public int QueuedCount => dialogTaskQueue.Count;

    protected override void OnCreated()
    {
        dialogToggleObject = dialogToggle?.SceneObject.Parent;
        dialogBoxConfig = SceneObject.GetComponent<DialogBox>();
        if (dialogBoxConfig == null) Log.Error($"{SceneObject.Name}: the dialog object needs a dialog box on the same object");
        // Must be set before the call below, whose guard would otherwise return and leave tasks
        // queued earlier waiting for another trigger.
        created = true;
        ShowNextDialogInQueue();
    }

    public void AddToQueue(DialogTask dialogWindow)
    {
        // Rejects null here, in the caller's own stack, rather than later when the queue reaches
        // the entry.
        ArgumentNullException.ThrowIfNull(dialogWindow);
        dialogTaskQueue.Enqueue(dialogWindow);
        ShowNextDialogInQueue();
    }

    /// <summary>
    /// Takes at most one task, and does nothing while a dialog is up, so extra calls do no harm. If
    /// three tasks are added to an idle, created object, the first opens at once and QueuedCount is
    /// then 2.
    /// </summary>
    public void ShowNextDialogInQueue()
    {
        // Before creation the box is not known yet; creation shows the first task.
        if (dialogTaskQueue.Count == 0 || dialogIsShowing || !created) return;
        var task = dialogTaskQueue.Dequeue();
        // Has to precede SetDialogText, which picks its case from this field and not from an
        // argument.
        dialogType = task.dialogType;
        SetDialogText(task.description);
        okCallback = task.okCallback;
        neutralCallback = task.neutralCallback;
        noCallback = task.noCallback;
        cancelCallback = task.cancelCallback;
        // Comes last, so the box opens with its texts and buttons already in place.
        Open();
    }

    /// <summary>
    /// Prepares the box for the current dialogType without opening it. The parameter hides the
    /// label field of the same name, so in here the label is written only through SetTexts and the
    /// helpers that call it. Only the Download, Remove and Files_not_found types use the parameter.
    /// </summary>
    public void SetDialogText(string description)
    {
        // The box still carries the previous dialog's layout; with everything hidden first, each
        // case needs to switch on only what it uses.
        oneButton?.SetActive(false);
        twoButtons?.SetActive(false);
        threeButtons?.SetActive(false);
        dialogToggleObject?.SetActive(false);

        // There is no default case: a type without its own case would show no buttons and keep the
        // previous title and text, so a new type needs an entry here.
        switch (dialogType)
        {
            case DialogType.Download:
                // The description follows the first half directly and therefore brings its own
                // leading space: " (120 MB)" gives "nábytkov (120 MB). Môžete".
                SetTexts(DOWNLOAD_TITLE, DOWNLOAD_TEXT_1 + description + DOWNLOAD_TEXT_2);
                ShowThreeButtons(CANCEL, "Bez nábytku", "Stiahnuť");
                break;
            case DialogType.Remove:
                // Expects a bare number, since the spaces and the unit are in the constants: "35"
                // gives "Uvoľní sa 35 MB pamäte."
                SetTexts(REMOVE_TEXT_TITLE, REMOVE_TEXT_1 + description + REMOVE_TEXT_2);
                SetTwoButtonsDefaultText();
                twoButtons?.SetActive(true);
                break;
            case DialogType.No_internet_connection_login:
                ShowOneButton(CONNECTION_ERROR, NO_INTERNET_CONNECTION_LOGIN);
                break;
            case DialogType.No_internet_connection_download:
                ShowOneButton(CONNECTION_ERROR, NO_INTERNET_CONNECTION);
                break;
            case DialogType.Invalid_login:
                ShowOneButton(INVALID_LOGIN_TITLE, INVALID_LOGIN);
                break;
            case DialogType.General_error:
                ShowOneButton(GENERAL_ERROR_TITLE, GENERAL_ERROR);
                break;
            case DialogType.Not_connected:
                // Nothing queues it and no button closes it: code closes it. Without texts of its
                // own it would show whatever the previous dialog said.
                SetTexts(CONNECTION_ERROR, NO_INTERNET_CONNECTION);
                break;
            case DialogType.Not_logged_in:
                ShowOneButton(NOT_LOGGED_IN_TITLE, NOT_LOGGED_IN);
                break;
            case DialogType.Cancel_download:
                SetTexts(CANCEL_DOWNLOAD_TITLE, CANCEL_DOWNLOAD_TEXT);
                SetTwoButtonsDefaultText();
                twoButtons?.SetActive(true);
                break;
            case DialogType.Files_not_found:
                // Expects a bare name: "A12" gives "Niektoré nábytky bytu A12 sa nepodarilo
                // prevziať."
                ShowOneButton(FILES_NOT_FOUND_TITLE, FILES_NOT_FOUND_1 + description + FILES_NOT_FOUND_2);
                break;
            case DialogType.Not_enough_memory:
                ShowOneButton(NOT_ENOUGH_MEMORY_TITLE, NOT_ENOUGH_MEMORY);
                break;
            case DialogType.Want_cancel_download:
                SetTexts(WANT_CANCEL_DOWNLOAD_TITLE, WANT_CANCEL_DOWNLOAD);
                SetTwoButtonsDefaultText();
                twoButtons?.SetActive(true);
                break;
            case DialogType.Choose_controls:
                // The only dialog this system raises speaks the interface's language; the others
                // keep their Slovak texts until something raises them.
                SetTexts(Translated("choose controls title", CHOOSE_CONTROLS_TITLE), Translated("choose controls text", CHOOSE_CONTROLS));
                // All three buttons are choices here, so the cancel slot carries the arrows mode
                // and does not mean refusal. The order matches the default controlsValues of
                // GUIBehavior, where these modes have the indexes 0, 1 and 2.
                ShowThreeButtons(Translated("buttons", "Šípky"), Translated("buttons and touch", "Šípky + dotyk"), Translated("step detection", "Detekcia krokov"));
                dialogToggleObject?.SetActive(true);
                break;
            case DialogType.Gps_not_enabled:
                ShowTwoButtons(GPS_NOT_ENABLED_TITLE, GPS_NOT_ENABLED);
                break;
            case DialogType.Cannot_access_camera_roll:
                ShowTwoButtons(PHOTOS_NOT_ACCESSIBLE_TITLE, PHOTOS_NOT_ACCESSIBLE);
                break;
            case DialogType.Cannot_access_camera:
                ShowTwoButtons(CAMERA_NOT_ACCESSIBLE_TITLE, CAMERA_NOT_ACCESSIBLE);
                break;
        }
    }

    /// <summary>
    /// Needed on each use, because ShowTwoButtons writes other labels to the same two buttons and
    /// they would otherwise carry over.
    /// </summary>
    public void SetTwoButtonsDefaultText()
    {
        if (twoButtonsActionText != null) twoButtonsActionText.Text = YES;
        if (twoButtonsCancelText != null) twoButtonsCancelText.Text = NO;
    }

    public void SetOneButtonDefaultText()
    {
        if (oneButtonsText != null) oneButtonsText.Text = OK;
    }

    public void Open()
    {
        dialogBoxConfig?.Open();
        // Set even when no dialog box was found, so the queue then also waits for an answer or a
        // call to Close.
        dialogIsShowing = true;
    }

    /// <summary>Closes the box without calling any callback and shows the next dialog, if one waits.</summary>
    public void Close()
    {
        dialogBoxConfig?.Close();
        // Must be cleared before the next line, whose guard returns while a dialog counts as
        // showing. The box is closed first because the next dialog reopens the same one.
        dialogIsShowing = false;
        ShowNextDialogInQueue();
    }

    /// <summary>
    /// Each handler passes its callback as an argument, so the value is fixed before Close lets the
    /// next task overwrite the fields.
    /// </summary>
    public void OnOkButtonClicked() => Answer(okCallback);
    public void OnNeutralButtonClicked() => Answer(neutralCallback);
    public void OnNoButtonClicked() => Answer(noCallback);
    public void OnCancelButtonClicked() => Answer(cancelCallback);

    // The callback is the closed dialog's; the next dialog is already open when it runs.
    private void Answer(Action<bool>? callback)
    {
        // A press that reaches a closed box would answer the last dialog twice.
        if (!dialogIsShowing) return;
        // Read before Close, which may already put the next dialog on screen; without a toggle the
        // callback gets false.
        bool toggleState = dialogToggle?.IsOn ?? false;
        Close();
        // A null callback means the press only closes the dialog. A callback may queue a further
        // dialog: it opens at once if nothing else was waiting, otherwise it joins the end of the
        // queue. If the callback throws, the queue has already moved on.
        callback?.Invoke(toggleState);
    }

    private string Translated(string key, string slovak) => Translate.TranslateWithCheck(Runner.Localization, key, slovak);

    private void SetTexts(string title, string text)
    {
        if (dialogTitle != null) dialogTitle.Text = title;
        if (description != null) description.Text = text;
    }

    private void ShowOneButton(string title, string text)
    {
        SetTexts(title, text);
        oneButton?.SetActive(true);
    }

    /// <summary>
    /// For the dialogs about a denied permission or service: the action button is labelled as the
    /// way to the settings, and the task's callback has to do the actual work.
    /// </summary>
    private void ShowTwoButtons(string title, string text)
    {
        SetTexts(title, text);
        if (twoButtonsCancelText != null) twoButtonsCancelText.Text = CANCEL;
        if (twoButtonsActionText != null) twoButtonsActionText.Text = SETTINGS;
        twoButtons?.SetActive(true);
    }

    /// <summary>
    /// The labels have no defaults, since the types using this group name their buttons
    /// differently; the caller passes all three.
    /// </summary>
    private void ShowThreeButtons(string cancel, string neutral, string ok)
    {
        if (threeButtonsCancelText != null) threeButtonsCancelText.Text = cancel;
        if (threeButtonsNeutralText != null) threeButtonsNeutralText.Text = neutral;
        if (threeButtonsOkText != null) threeButtonsOkText.Text = ok;
        threeButtons?.SetActive(true);
    }

    public void ReportState(IDictionary<string, object?> state)
    {
        // Type and title are null while nothing is showing, because the field and the label still
        // hold the last dialog's values. The title is read from the label, so it is the text as
        // displayed, translated where that applies. The queued count leaves out the dialog on
        // screen.
        state["dialog"] = new Dictionary<string, object?>
        {
            ["showing"] = dialogIsShowing,
            ["type"] = dialogIsShowing ? dialogType.ToString() : null,
            ["title"] = dialogIsShowing ? dialogTitle?.Text : null,
            ["queued"] = dialogTaskQueue.Count,
        };
    }
}
