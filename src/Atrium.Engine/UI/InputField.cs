using System.Text;
using Atrium.Engine.UserInput;
using Atrium.Engine.Rendering;

namespace Atrium.Engine.UI;

/// <summary>What an input field accepts: any text, or a number (typed characters are filtered).</summary>
public enum InputContentType { Standard, IntegerNumber, DecimalNumber }

/// <summary>
/// A one-line text entry. A press, Tab reaching it or Enter while it has the focus starts an
/// edit; typing goes in at the caret; Enter, Tab, a press elsewhere or losing the object ends the
/// edit, Escape ends it with the text as it was. While it edits, the keys are its alone.
/// </summary>
public sealed class InputField : Selectable
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.05f;

    private string _text = "";
    private string _textBeforeEdit = "";
    private int _caret;
    private float _repeatTimer;
    // The frame in which a key started the edit: that key is not also the edit's first.
    private int _startedByKeyInFrame = -1;

    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    /// <summary>The most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Shown greyed while the text is empty.</summary>
    public string Placeholder { get; set; } = "";

    public Color Color { get; set; } = Color.White;
    public Color TextColor { get; set; } = UiColors.Text;

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize { get; set; } = 18f;

    /// <summary>Corner radius in reference pixels.</summary>
    public float CornerRadius { get; set; } = 6f;

    /// <summary>Raised at every change of the text, by typing or by code.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised with the final text when an edit ends.</summary>
    public event Action<string>? EndEdit;

    /// <summary>Raised with the text when Enter ends the edit, after <see cref="EndEdit"/>.</summary>
    public event Action<string>? Submitted;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public bool IsFocused { get; private set; }

    /// <summary>A focus selects the whole text, so that typing replaces it (as a number field wants).</summary>
    public bool SelectAllOnFocus { get; set; } = true;

    /// <summary>The whole text is selected: the next character or Backspace replaces it.</summary>
    public bool IsAllSelected { get; private set; }

    /// <summary>Caret index into the text (0 before the first character).</summary>
    public int CaretPosition => _caret;

    /// <summary>Seconds since the caret last moved, for blinking.</summary>
    public float CaretTime { get; private set; }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Starts an edit with the caret at the end.</summary>
    public void Focus()
    {
        if (IsFocused || !AcceptsPointers) return;
        Scene.Ui.FocusInputField(this);
        IsFocused = true;
        _textBeforeEdit = _text;
        _caret = _text.Length;
        IsAllSelected = SelectAllOnFocus && _text.Length > 0;
        CaretTime = 0f;
    }

    /// <summary>Ends the edit (if one is going on) and raises <see cref="EndEdit"/>.</summary>
    public void Unfocus()
    {
        if (!IsFocused) return;
        IsFocused = false;
        IsAllSelected = false;
        Scene.Ui.InputFieldUnfocused(this);
        // A letter still held when the edit ends does not go on to fly the view.
        RunnerOrNull?.InputState.ClaimHeldKeysUntilReleased();
        EndEdit?.Invoke(_text);
    }

    /// <summary>Whether a character may go in at the caret, by the content type and the limit.</summary>
    public bool Accepts(char c, string text, int caret)
    {
        if (char.IsControl(c)) return false;
        if (CharacterLimit > 0 && text.Length >= CharacterLimit) return false;
        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && caret == 0 && !text.Contains('-'));
            case InputContentType.DecimalNumber:
                if (char.IsAsciiDigit(c)) return true;
                if (c == '-') return caret == 0 && !text.Contains('-');
                return (c == '.' || c == ',') && !text.Contains('.') && !text.Contains(',');
            default:
                return true;
        }
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == _text) return;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        if (notify) ValueChanged?.Invoke(_text);
    }

    /// <summary>Space between the frame and the text, in reference pixels.</summary>
    public const float TextPadding = 10f;

    internal override void PointerDown(PointerEvent e)
    {
        bool wasFocused = IsFocused;
        Focus();
        if (!IsFocused || (!wasFocused && IsAllSelected)) return;
        if (Scene.Ui.TextMeasurer is not { } measure) return;
        // The caret goes to the character boundary nearest to the press.
        float x = e.Position.X - (ScreenRect.X + TextPadding * ScaleFactor);
        float px = FontSize * ScaleFactor;
        int best = 0;
        float bestDistance = MathF.Abs(x);
        for (int i = 1; i <= _text.Length; i++)
        {
            float d = MathF.Abs(measure(_text[..i], px) - x);
            if (d < bestDistance) { best = i; bestDistance = d; }
        }
        IsAllSelected = false;
        _caret = best;
        CaretTime = 0f;
    }

    internal override void FocusArrived() => Focus();

    internal override bool KeyPressed(Key key)
    {
        if (key is not (Key.Enter or Key.KeypadEnter)) return false;
        Focus();
        _startedByKeyInFrame = Time.FrameCount;
        return true;
    }

    protected internal override void OnFrame()
    {
        if (!IsFocused) return;
        CaretTime += Time.UnscaledDeltaTime;
        if (_startedByKeyInFrame == Time.FrameCount) return;
        var input = Input;

        if (input.KeyDownUnclaimed(Key.Escape))
        {
            SetText(_textBeforeEdit, notify: true);
            Unfocus();
            return;
        }

        var typed = input.TypedText;
        if (typed.Length > 0)
        {
            var sb = new StringBuilder(IsAllSelected ? "" : _text);
            int caret = IsAllSelected ? 0 : _caret;
            bool any = false;
            foreach (char c in typed)
            {
                if (!Accepts(c, sb.ToString(), caret)) continue;
                sb.Insert(caret++, c);
                any = true;
            }
            if (any)
            {
                IsAllSelected = false;
                _caret = caret;
                CaretTime = 0f;
                SetText(sb.ToString(), notify: true);
            }
        }

        if (IsAllSelected)
        {
            if (input.KeyDownUnclaimed(Key.Backspace) || input.KeyDownUnclaimed(Key.Delete))
            {
                IsAllSelected = false;
                _caret = 0;
                SetText("", notify: true);
                return;
            }
            if (input.KeyDownUnclaimed(Key.Left) || input.KeyDownUnclaimed(Key.Home)) { IsAllSelected = false; _caret = 0; return; }
            if (input.KeyDownUnclaimed(Key.Right) || input.KeyDownUnclaimed(Key.End)) { IsAllSelected = false; return; }
        }

        if (Repeats(input, Key.Backspace) && _caret > 0)
        {
            int at = --_caret;
            SetText(_text.Remove(at, 1), notify: true);
            CaretTime = 0f;
        }
        if (Repeats(input, Key.Delete) && _caret < _text.Length)
        {
            SetText(_text.Remove(_caret, 1), notify: true);
            CaretTime = 0f;
        }
        if (Repeats(input, Key.Left) && _caret > 0) { _caret--; CaretTime = 0f; }
        if (Repeats(input, Key.Right) && _caret < _text.Length) { _caret++; CaretTime = 0f; }
        if (input.KeyDownUnclaimed(Key.Home)) { _caret = 0; CaretTime = 0f; }
        if (input.KeyDownUnclaimed(Key.End)) { _caret = _text.Length; CaretTime = 0f; }

        if (input.KeyDownUnclaimed(Key.Enter) || input.KeyDownUnclaimed(Key.KeypadEnter))
        {
            Unfocus();
            Submitted?.Invoke(_text);
        }
    }

    // Held editing keys repeat after a short delay, as in any text box.
    private bool Repeats(Input input, Key key)
    {
        if (input.KeyDownUnclaimed(key))
        {
            _repeatTimer = -RepeatDelay;
            return true;
        }
        if (!input.KeyHeldUnclaimed(key)) return false;
        _repeatTimer += Time.UnscaledDeltaTime;
        if (_repeatTimer < RepeatInterval) return false;
        _repeatTimer -= RepeatInterval;
        return true;
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        Unfocus();
    }
}
