/*
 * Edits a single line of text for whichever field holds the static focus. Update does the work
 * each frame for that field only: it filters typed characters into the text, applies Backspace,
 * raises the change event, then checks Enter and blinks the caret. Changes from code go through
 * SetText instead, and both paths call Refresh to push the text to the label and placeholder.
 * Focus ends through DeactivateInputField or OnDisable, which both raise the end-edit event.
 */
using System.Text;
using Throttlevale.Engine;
using Throttlevale.Input;

namespace Throttlevale.UI;

public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric }

/// <summary>
/// A one-line text entry. A click focuses it; while focused, typed characters are added at the end (up to the
/// character limit, filtered by the content type), Backspace removes the last one, and Enter or a press elsewhere ends
/// the edit. Its text is shown by <see cref="TextComponent"/>, the <see cref="Placeholder"/> while it is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    /// <summary>
    /// Shared by all fields, so at most one is being edited at a time.
    /// </summary>
    private static InputField? _focused;

    private string _text = "";
    private Text? _textComponent;
    private UIEvent<string>? _onValueChanged, _onEndEdit;
    /// <summary>
    /// Start of the caret's blink cycle: the unscaled time of focusing or of the last keyboard
    /// edit.
    /// </summary>
    private float _focusTime;

    public UIEvent<string> OnValueChanged => UIEvents.Of(ref _onValueChanged, this);

    /// <summary>Runs when an edit ends, with the text.</summary>
    public UIEvent<string> OnEndEdit => UIEvents.Of(ref _onEndEdit, this);

    /// <summary>The field being edited, if any.</summary>
    public static InputField? Focused => _focused;

    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            Refresh();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>
    /// Checked only for typed characters; text set from code is not filtered.
    /// </summary>
    public ContentType ContentType { get; set; }

    /// <summary>
    /// Blocks typing and Backspace only: the field can still take focus, end on Enter and be set
    /// from code.
    /// </summary>
    public bool ReadOnly { get; set; }

    public bool IsFocused => _focused == this;

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable() || _focused == this) return;
        // The previous field's end-edit listeners run here, before this field takes the focus.
        _focused?.DeactivateInputField();
        _focused = this;
        _focusTime = Time.UnscaledTime;
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (_focused != this) return;
        // Cleared before the event is raised, so listeners see the field unfocused and a nested
        // call returns at the check above.
        _focused = null;
        Refresh();
        UIEvents.Raise(_onEndEdit, this, _text);
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (IsActiveAndEnabled && IsInteractable()) ActivateInputField();
    }

    /// <summary>A press on anything but the focused field ends its edit.</summary>
    internal static void OnPressAnywhere(GameObject? hit)
    {
        InputField? focused = _focused;
        if (focused is null) return;
        // Climbs the parents, so a press on a child such as the label counts as on the field. A
        // null hit skips the loop and ends the edit.
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent)
            if (t == focused.Transform) return;
        focused.DeactivateInputField();
    }

    /// <summary>
    /// Drops the focus without an end-edit event or a refresh.
    /// </summary>
    internal static void ResetFocus() => _focused = null;

    protected override void Update()
    {
        if (_focused != this) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        bool changed = false;
        if (!ReadOnly)
        {
            ReadOnlySpan<char> typed = GameInput.TypedText;
            if (!typed.IsEmpty)
            {
                // Starts from the current text so that Accepts also sees characters taken earlier
                // in the same frame: "1.5.2" arriving at once in a decimal field becomes "1.52".
                var builder = new StringBuilder(_text);
                foreach (char c in typed)
                {
                    if (CharacterLimit > 0 && builder.Length >= CharacterLimit) break;
                    if (Accepts(c, builder)) { builder.Append(c); changed = true; }
                }
                if (changed) _text = builder.ToString();
            }
            if (GameInput.GetKeyDown(Key.Backspace) && _text.Length > 0)
            {
                // A character stored as a surrogate pair is removed whole: "a" plus one emoji has
                // length 3, and cutting 2 leaves "a".
                int cut = _text.Length > 1 && char.IsLowSurrogate(_text[^1]) ? 2 : 1;
                _text = _text[..^cut];
                changed = true;
            }
        }
        // One event per frame, however many characters came: "ab" and Backspace together in an
        // empty field report "a" once.
        if (changed)
        {
            _focusTime = Time.UnscaledTime;
            Refresh();
            UIEvents.Raise(_onValueChanged, this, _text);
        }
        if (GameInput.GetKeyDown(Key.Enter) || GameInput.GetKeyDown(Key.KeypadEnter))
        {
            DeactivateInputField();
            return;
        }
        // Visible for the first half of each second: 0.3 s after an edit it shows, at 0.7 s it is
        // hidden, at 1.2 s it shows again.
        if (_textComponent is not null) _textComponent.CaretVisible = ((Time.UnscaledTime - _focusTime) % 1f) < 0.5f;
    }

    protected override void OnDisable()
    {
        if (_focused == this)
        {
            _focused = null;
            UIEvents.Raise(_onEndEdit, this, _text);
        }
        base.OnDisable();
        Refresh();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    private bool Accepts(char c, StringBuilder current)
    {
        if (char.IsControl(c)) return false;
        switch (ContentType)
        {
            case ContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && current.Length == 0);
            case ContentType.DecimalNumber:
                if (char.IsAsciiDigit(c)) return true;
                if (c == '-') return current.Length == 0;
                if (c is '.' or ',')
                {
                    // Dot and comma share one allowance, so "1,5" refuses a further dot.
                    for (int i = 0; i < current.Length; i++)
                        if (current[i] is '.' or ',') return false;
                    return true;
                }
                return false;
            case ContentType.Alphanumeric:
                return char.IsLetterOrDigit(c);
            default:
                return true;
        }
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        // Compared after the cut: with a limit of 3 and text "abc", setting "abcd" changes nothing
        // and raises no event.
        if (value == _text) return;
        _text = value;
        Refresh();
        if (notify) UIEvents.Raise(_onValueChanged, this, _text);
    }

    private void Refresh()
    {
        if (_textComponent is not null && !_textComponent.IsDestroyed)
        {
            _textComponent.Value = _text;
            _textComponent.CaretVisible = _focused == this && IsActiveAndEnabled;
        }
        if (Placeholder is not null && !Placeholder.IsDestroyed)
        {
            // Focusing hides the placeholder even while the text is still empty.
            bool show = _text.Length == 0 && _focused != this;
            if (Placeholder.GameObject.ActiveSelf != show) Placeholder.GameObject.SetActive(show);
        }
    }
}
