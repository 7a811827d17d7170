using engine.input;
using engine.rendering;

namespace engine.ui;

/// <summary>
/// A one-line text entry: click to focus, type, move the caret (Shift extends a selection, Ctrl+A selects all),
/// Backspace/Delete, Enter to submit, Escape to cancel the edit; typing over a selection replaces it; shows
/// <see cref="Placeholder"/> while empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler, IKeyboardHandler
{
    private string text = string.Empty;
    private string textBeforeEdit = string.Empty;
    private int caret;
    private int selectionAnchor;
    private float blinkStart;

    /// <summary>The label that shows the text (and the caret while editing).</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown instead of the text while the field is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters accepted; 0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    public ContentType ContentType { get; set; }

    public Color CaretColor { get; set; } = Color.Black;

    /// <summary>The colour behind selected text.</summary>
    public Color SelectionColor { get; set; } = Color.FromBytes(168, 206, 255, 192);

    /// <summary>Seconds per caret blink cycle (shown half of it); 0 keeps it steady.</summary>
    public float CaretBlinkRate { get; set; } = 1.06f;

    /// <summary>Called with the text after every change the player makes.</summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Called with the text when editing ends (Enter, Escape, focus lost).</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Called with the text when the player presses Enter, after <see cref="OnEndEdit"/>.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    public bool IsFocused { get; private set; }

    public int CaretPosition
    {
        get => caret;
        set => caret = selectionAnchor = Math.Clamp(value, 0, text.Length);
    }

    /// <summary>The selected part of the text; empty when nothing is selected.</summary>
    public string SelectedText => text.Substring(SelectionStart, SelectionEnd - SelectionStart);

    private int SelectionStart => Math.Min(selectionAnchor, caret);

    private int SelectionEnd => Math.Max(selectionAnchor, caret);

    private bool HasSelection => selectionAnchor != caret;

    /// <summary>The text; setting it from code trims it to the limit and the content type, and reports the change.</summary>
    public string Value
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Gives the field the keyboard focus, as a click would.</summary>
    public void ActivateInputField()
    {
        if (IsInteractable())
        {
            InputSystem.Of(Context).SetSelected(GameObject);
        }
    }

    /// <summary>Selects the whole text, caret at its end, so the next key typed replaces it.</summary>
    public void SelectAll()
    {
        selectionAnchor = 0;
        caret = text.Length;
        blinkStart = Time.UnscaledSeconds;
        Refresh();
    }

    /// <summary>Ends editing, keeping the text.</summary>
    public void DeactivateInputField()
    {
        if (IsFocused)
        {
            InputSystem.Of(Context).SetSelected(null);
        }
    }

    public override void Start() => Refresh();

    public override void LateUpdate()
    {
        base.LateUpdate();
        Refresh();
    }

    public override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused)
        {
            EndEdit();
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // Selection already happened on press; a click places the caret at the end.
        if (IsFocused)
        {
            caret = selectionAnchor = text.Length;
        }
    }

    public void OnSelect(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            InputSystem.Of(Context).SetSelected(null);
            return;
        }

        IsFocused = true;
        textBeforeEdit = text;
        caret = selectionAnchor = text.Length;
        blinkStart = Time.UnscaledSeconds;
        Refresh();
    }

    public void OnDeselect(PointerEventData eventData)
    {
        if (IsFocused)
        {
            EndEdit();
        }
    }

    public void OnKeyDown(Key key)
    {
        if (!IsFocused)
        {
            return;
        }

        blinkStart = Time.UnscaledSeconds;
        var input = InputSystem.Of(Context);
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        switch (key)
        {
            case Key.A when IsControlHeld(input):
                SelectAll();
                break;
            case Key.Backspace or Key.Delete when HasSelection:
                Change(text.Remove(SelectionStart, SelectionEnd - SelectionStart), SelectionStart);
                break;
            case Key.Backspace when caret > 0:
                Change(text.Remove(caret - 1, 1), caret - 1);
                break;
            case Key.Delete when caret < text.Length:
                Change(text.Remove(caret, 1), caret);
                break;
            case Key.Left:
                MoveCaret(HasSelection && !shift ? SelectionStart : caret - 1, shift);
                break;
            case Key.Right:
                MoveCaret(HasSelection && !shift ? SelectionEnd : caret + 1, shift);
                break;
            case Key.Home:
                MoveCaret(0, shift);
                break;
            case Key.End:
                MoveCaret(text.Length, shift);
                break;
            case Key.Enter:
                // Editing ends first, so a submit handler that refuses the text can give the focus straight back.
                DeactivateInputField();
                OnSubmit.Invoke(text, Log);
                break;
            case Key.Escape:
                if (text != textBeforeEdit)
                {
                    Change(textBeforeEdit, textBeforeEdit.Length);
                }

                DeactivateInputField();
                break;
        }

        Refresh();
    }

    public void OnTextInput(char character)
    {
        // Ctrl+letter is a shortcut, never text.
        if (!IsFocused || char.IsControl(character) || IsControlHeld(InputSystem.Of(Context)))
        {
            return;
        }

        var kept = text.Remove(SelectionStart, SelectionEnd - SelectionStart);
        if (!Accepts(character, SelectionStart, kept) || (CharacterLimit > 0 && kept.Length >= CharacterLimit))
        {
            return;
        }

        blinkStart = Time.UnscaledSeconds;
        Change(kept.Insert(SelectionStart, character.ToString()), SelectionStart + 1);
        Refresh();
    }

    private static bool IsControlHeld(InputSystem input) => input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);

    private void MoveCaret(int position, bool extend)
    {
        caret = Math.Clamp(position, 0, text.Length);
        if (!extend)
        {
            selectionAnchor = caret;
        }
    }

    private void Change(string value, int newCaret)
    {
        text = value;
        caret = selectionAnchor = Math.Clamp(newCaret, 0, text.Length);
        OnValueChanged.Invoke(text, Log);
    }

    private void EndEdit()
    {
        IsFocused = false;
        selectionAnchor = caret;
        Refresh();
        OnEndEdit.Invoke(text, Log);
    }

    private void SetText(string? value, bool notify)
    {
        var filtered = Filter(value ?? string.Empty);
        if (filtered == text)
        {
            return;
        }

        text = filtered;
        caret = selectionAnchor = Math.Min(caret, text.Length);
        if (notify && gameObject is not null)
        {
            OnValueChanged.Invoke(text, Log);
        }

        if (gameObject is not null)
        {
            Refresh();
        }
    }

    private string Filter(string value)
    {
        var builder = new System.Text.StringBuilder(value.Length);
        foreach (var c in value)
        {
            if (CharacterLimit > 0 && builder.Length >= CharacterLimit)
            {
                break;
            }

            if (!char.IsControl(c) && Accepts(c, builder.Length, builder.ToString()))
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }

    private bool Accepts(char c, int position, string current) => ContentType switch
    {
        ContentType.IntegerNumber => (char.IsAsciiDigit(c) && !(position == 0 && current.StartsWith('-')))
            || (c == '-' && position == 0 && !current.StartsWith('-')),
        _ => true,
    };

    private void Refresh()
    {
        if (TextComponent is not null)
        {
            TextComponent.Value = ContentType == ContentType.Password ? new string('•', text.Length) : text;
            var blinkOn = CaretBlinkRate <= 0f || ((Time.UnscaledSeconds - blinkStart) % CaretBlinkRate) < CaretBlinkRate / 2f;
            TextComponent.CaretIndex = IsFocused && blinkOn ? caret : -1;
            TextComponent.CaretColor = CaretColor;
            var selected = IsFocused && HasSelection && ContentType != ContentType.Password;
            TextComponent.SelectionStart = selected ? SelectionStart : -1;
            TextComponent.SelectionEnd = selected ? SelectionEnd : -1;
            TextComponent.SelectionColor = SelectionColor;
        }

        if (Placeholder is not null)
        {
            Placeholder.Enabled = text.Length == 0;
        }
    }
}
