using System.Text;
using Zelkor.Engine.Input;

namespace Zelkor.Engine.Ui;

public enum ContentType
{
    Standard,
    /// <summary>ASCII letters and digits only.</summary>
    Alphanumeric,
    /// <summary>Digits, with a minus sign allowed first.</summary>
    IntegerNumber,
}

/// <summary>
/// A one-line text entry. A click starts editing; while editing it takes the text the host feeds
/// (<see cref="InputService.TypeText"/>) and the keys Backspace (delete the last character), Return (end
/// editing) and Escape (end editing, restoring the text it had when editing began). A press elsewhere ends
/// editing too. Characters that the <see cref="contentType"/> refuses and those beyond
/// <see cref="characterLimit"/> are dropped, also when the text is set by code. The caret shows in
/// <see cref="textComponent"/> while editing; <see cref="placeholder"/> shows while the text is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";
    private string _textBeforeEdit = "";
    private double _caretStart;

    public Text? textComponent { get; set; }
    public Graphic? placeholder { get; set; }
    public ContentType contentType { get; set; }
    /// <summary>Most characters; 0 = no limit.</summary>
    public int characterLimit { get; set; }
    /// <summary>When set, the text shows as this character repeated (a password).</summary>
    public char? maskCharacter { get; set; }
    public UiEvent<string> onValueChanged { get; } = new();
    public UiEvent<string> onEndEdit { get; } = new();

    /// <summary>Being edited (the keyboard goes to it).</summary>
    public bool isFocused { get; private set; }

    public string text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        var clean = Filter("", value ?? "");
        if (clean == _text) { Refresh(); return; }
        _text = clean;
        Refresh();
        if (notify) onValueChanged.Invoke(_text);
    }

    private string Filter(string current, string added)
    {
        var sb = new StringBuilder(current);
        foreach (var ch in added)
        {
            if (characterLimit > 0 && sb.Length >= characterLimit) break;
            if (Accepts(ch, sb.Length)) sb.Append(ch);
        }
        return sb.ToString();
    }

    private bool Accepts(char ch, int position) => contentType switch
    {
        ContentType.Alphanumeric => ch is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9',
        ContentType.IntegerNumber => ch is >= '0' and <= '9' || (ch == '-' && position == 0),
        _ => ch is not ('\n' or '\r' or '\t') && !char.IsControl(ch),
    };

    public void ActivateInputField()
    {
        if (isFocused || !IsInteractable()) return;
        isFocused = true;
        _textBeforeEdit = _text;
        _caretStart = Runtime.Clock.RealtimeSinceStartup;
        Refresh();
    }

    /// <summary>Ends editing (calls the end-edit listeners).</summary>
    public void DeactivateInputField() => EndEdit(cancel: false);

    private void EndEdit(bool cancel)
    {
        if (!isFocused) return;
        isFocused = false;
        if (cancel && _text != _textBeforeEdit) SetText(_textBeforeEdit, notify: true);
        Refresh();
        onEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    protected internal override void Update()
    {
        if (!isFocused) return;
        var input = Runtime.Input;
        if (input.GetMouseButtonDown(0) && input.currentUiGesture?.pointerPress != gameObject) { EndEdit(cancel: false); return; }
        if (input.GetKeyDown(KeyCode.Escape)) { EndEdit(cancel: true); return; }
        var changed = false;
        if (input.GetKeyDown(KeyCode.Backspace) && _text.Length > 0) { _text = _text[..^1]; changed = true; }
        if (input.inputString.Length > 0)
        {
            var next = Filter(_text, input.inputString);
            if (next != _text) { _text = next; changed = true; }
        }
        if (changed) { _caretStart = Runtime.Clock.RealtimeSinceStartup; onValueChanged.Invoke(_text); }
        Refresh();
        if (input.GetKeyDown(KeyCode.Return)) EndEdit(cancel: false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (isFocused) EndEdit(cancel: false);
    }

    private void Refresh()
    {
        if (textComponent is not null)
        {
            var caretOn = isFocused && ((int)((Runtime.Clock.RealtimeSinceStartup - _caretStart) * 2) & 1) == 0;
            var shown = maskCharacter is { } mask ? new string(mask, _text.Length) : _text;
            textComponent.text = caretOn ? shown + "|" : shown;
        }
        if (placeholder is not null) placeholder.enabled = _text.Length == 0 && !isFocused;
    }
}
