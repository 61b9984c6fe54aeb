using System.Numerics;
using System.Text;

namespace GunSim.Platform.UI;

/// <summary>
/// A one-line text box. Pressing it selects it (it takes the keyboard); typed characters come from the backend
/// through <see cref="UiSystem.TypeText"/>; Backspace deletes, Left/Right move the caret, Enter submits.
/// </summary>
public sealed class InputField : Selectable
{
    /// <summary>The text.</summary>
    public string text = "";

    /// <summary>Grey hint shown while the text is empty.</summary>
    public string placeholder = "";

    /// <summary>Most characters allowed (0: no limit).</summary>
    public int characterLimit;

    /// <summary>Text size, canvas units.</summary>
    public float fontSize = 28f;

    /// <summary>Text colour.</summary>
    public Vector4 textColor = Vector4.One;

    /// <summary>Calls made when the text changes (the text is passed to methods that take one).</summary>
    public List<UiCall> onValueChanged = new();

    /// <summary>Calls made on Enter (the text is passed to methods that take one).</summary>
    public List<UiCall> onSubmit = new();

    /// <summary>Raised when the text changes.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised on Enter, with the text.</summary>
    public event Action<string>? Submitted;

    private StringBuilder _edit = new(32);

    /// <inheritdoc/>
    protected internal override void OnCopied()
    {
        ValueChanged = null;
        Submitted = null;
        IsPressed = false;
        _edit = new StringBuilder(32);
    }

    /// <summary>Fields are dark unless the scene says otherwise.</summary>
    public InputField() => color = new Vector4(0.07f, 0.08f, 0.11f, 0.92f);

    /// <summary>The text; setting it moves the caret to the end and notifies.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
            if (value == text) return;
            text = value;
            CaretPosition = text.Length;
            Changed();
        }
    }

    /// <summary>Caret place, in characters from the start.</summary>
    public int CaretPosition { get; set; }

    /// <summary>Whether it has the keyboard (it is the selected element).</summary>
    public bool IsFocused => IsSelected && interactable;

    internal override void OnPointerDown(Vector2 screenPoint) => CaretPosition = text.Length;

    /// <summary>Applies typed characters ('\b' deletes, '\n' or '\r' submits; other control characters are ignored).</summary>
    internal void Type(ReadOnlySpan<char> chars)
    {
        if (chars.Length == 0) return;
        CaretPosition = Math.Clamp(CaretPosition, 0, text.Length);
        _edit.Clear().Append(text);
        int caret = CaretPosition;
        bool submit = false;
        foreach (char ch in chars)
        {
            if (ch == '\b') { if (caret > 0) { _edit.Remove(caret - 1, 1); caret--; } }
            else if (ch is '\n' or '\r') submit = true;
            else if (!char.IsControl(ch) && (characterLimit <= 0 || _edit.Length < characterLimit))
            {
                _edit.Insert(caret, ch);
                caret++;
            }
        }
        if (_edit.Length != text.Length || !_edit.Equals(text.AsSpan()))
        {
            text = _edit.ToString();
            Changed();
        }
        CaretPosition = caret;
        if (submit) Submit();
    }

    internal void MoveCaret(int by) => CaretPosition = Math.Clamp(CaretPosition + by, 0, text.Length);

    /// <summary>Submits the text as Enter does.</summary>
    public void Submit()
    {
        UiCall.InvokeAll(onSubmit, text);
        UiCall.Raise(Submitted, text, this);
    }

    private void Changed()
    {
        UiCall.InvokeAll(onValueChanged, text);
        UiCall.Raise(ValueChanged, text, this);
    }
}
