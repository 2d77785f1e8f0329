using System.Numerics;
using System.Text;

namespace Atrium.Engine.UserInput;

/// <summary>
/// The state of the devices as the host (or a test) reports it for the next frame. Held state
/// persists; motion, wheel, typed text and key events are for one frame and cleared after it.
/// </summary>
public sealed class InputSnapshot
{
    internal readonly HashSet<Key> Held = new();
    internal readonly HashSet<Key> PressedEvents = new();
    internal readonly HashSet<Key> ReleasedEvents = new();
    internal readonly bool[] Buttons = new bool[3];
    internal readonly bool[] ButtonPressEvents = new bool[3];
    internal readonly List<TouchPoint> TouchList = new();

    /// <summary>Pixels from the bottom-left corner of the screen.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Mouse movement this frame in pixels, y up (relative motion while the cursor is locked).</summary>
    public Vector2 MouseDelta { get; set; }

    /// <summary>Wheel notches this frame; positive away from the user.</summary>
    public float WheelNotches { get; set; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public StringBuilder TypedText { get; } = new();

    /// <summary>Whether the mouse is over the window at all.</summary>
    public bool MousePresent { get; set; } = true;

    public void SetKey(Key key, bool down)
    {
        if (down) { if (Held.Add(key)) PressedEvents.Add(key); }
        else if (Held.Remove(key)) ReleasedEvents.Add(key);
    }

    /// <summary>A press and release within one frame: seen as down and up in the next frame.</summary>
    public void TapKey(Key key)
    {
        PressedEvents.Add(key);
        ReleasedEvents.Add(key);
    }

    public bool IsKeyHeld(Key key) => Held.Contains(key);

    /// <summary>0 left, 1 right, 2 middle.</summary>
    /// <exception cref="IndexOutOfRangeException">Another button number.</exception>
    public void SetMouseButton(int button, bool down)
    {
        if (down && !Buttons[button]) ButtonPressEvents[button] = true;
        Buttons[button] = down;
    }

    public bool IsMouseButtonHeld(int button) => Buttons[button];

    /// <summary>Adds a finger or moves it.</summary>
    public void SetTouch(int fingerId, Vector2 position)
    {
        for (int i = 0; i < TouchList.Count; i++)
            if (TouchList[i].FingerId == fingerId) { TouchList[i] = new TouchPoint(fingerId, position); return; }
        TouchList.Add(new TouchPoint(fingerId, position));
    }

    /// <summary>Lifts a finger; it is reported as ended in the next frame.</summary>
    public void ReleaseTouch(int fingerId) => TouchList.RemoveAll(t => t.FingerId == fingerId);

    public void CancelTouch(int fingerId)
    {
        for (int i = 0; i < TouchList.Count; i++)
            if (TouchList[i].FingerId == fingerId) TouchList[i] = TouchList[i] with { Canceled = true };
    }

    public IReadOnlyList<TouchPoint> Touches => TouchList;

    public void ReleaseAll()
    {
        foreach (var k in Held) ReleasedEvents.Add(k);
        Held.Clear();
        Array.Clear(Buttons);
        TouchList.Clear();
    }

    internal void EndFrame()
    {
        PressedEvents.Clear();
        ReleasedEvents.Clear();
        Array.Clear(ButtonPressEvents);
        MouseDelta = Vector2.Zero;
        WheelNotches = 0;
        TypedText.Clear();
        TouchList.RemoveAll(t => t.Canceled);
    }
}
