/*
 * Describes one dialog request: which dialog to show, the text to insert and a callback for each
 * of four buttons. The type and description are fixed at construction, while the callbacks can be
 * given then or registered later. The class only stores the callbacks and never invokes them
 * itself.
 */
namespace Atrium.Shell.Dialogs;

public partial class DialogObject
{
    /// <summary>
    /// The numbers are explicit, so reordering the names does not change the value of a member.
    /// </summary>
    public enum DialogType
    {
        Download = 0,
        Remove = 1,
        No_internet_connection_login = 2,
        No_internet_connection_download = 3,
        Invalid_login = 4,
        General_error = 5,
        Not_connected = 6,
        Not_logged_in = 7,
        Cancel_download = 8,
        Files_not_found = 9,
        Not_enough_memory = 10,
        Want_cancel_download = 11,
        Choose_controls = 12,
        Gps_not_enabled = 13,
        Cannot_access_camera_roll = 14,
        Cannot_access_camera = 15,
    }

    /// <summary>A dialog waiting in the queue: its type, the text to insert, and what each button does.</summary>
    public sealed class DialogTask
    {
        /// <summary>
        /// Both short constructors end in the longest one, so the null check on the description
        /// lives in one place.
        /// </summary>
        public DialogTask(DialogType dialogType) : this(dialogType, "") { }

        public DialogTask(DialogType dialogType, string description)
            : this(dialogType, description, null, null, null, null) { }

        public DialogTask(DialogType dialogType, string description,
            Action<bool>? okCallback, Action<bool>? neutralCallback, Action<bool>? noCallback, Action<bool>? cancelCallback)
        {
            this.dialogType = dialogType;
            // A null description becomes an empty string, so readers of the property need no null
            // check.
            this.description = description ?? "";
            this.okCallback = okCallback;
            this.neutralCallback = neutralCallback;
            this.noCallback = noCallback;
            this.cancelCallback = cancelCallback;
        }

        public DialogType dialogType { get; }

        /// <summary>Inserted into the text of <see cref="DialogType.Download"/>, <see cref="DialogType.Remove"/> and <see cref="DialogType.Files_not_found"/>.</summary>
        public string description { get; }

        /// <summary>
        /// Null means that no action is set for the button, so a caller must check before invoking
        /// it.
        /// </summary>
        public Action<bool>? okCallback { get; private set; }
        public Action<bool>? neutralCallback { get; private set; }
        public Action<bool>? noCallback { get; private set; }
        public Action<bool>? cancelCallback { get; private set; }

        /// <summary>
        /// Registering replaces the earlier callback instead of adding to it, and null clears it;
        /// the other three work the same way.
        /// </summary>
        public void registerOKCallback(Action<bool>? callback) => okCallback = callback;
        public void registerNeutralCallback(Action<bool>? callback) => neutralCallback = callback;
        public void registerNoCallback(Action<bool>? callback) => noCallback = callback;
        public void registerCancelCallback(Action<bool>? callback) => cancelCallback = callback;
    }
}
