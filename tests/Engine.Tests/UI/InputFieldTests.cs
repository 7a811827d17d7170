/*
 * Plays typing, key presses and clicks into an input field and checks its value, the label that
 * shows it, the selection and the events it raises. The Field helper builds the scene and logs
 * submit and end-edit events in the order they arrive. Clicking the field at the canvas centre
 * focuses it, and later keys edit at the caret or replace the selection.
 */
using engine.input;
using engine.ui;

namespace Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// The caller owns the returned scene and must dispose it; the tests do so with a using
    /// declaration right after unpacking the tuple.
    /// </summary>
    private static (UiScene Ui, InputField Field, Text Label, Text Placeholder, List<string> Log) Field()
    {
        var ui = new UiScene();
        var node = ui.Add("Name", null, 0, 0, 400, 80);
        node.AddComponent<Image>();
        var label = ui.Add("Text", node, 0, 0, 380, 60).AddComponent<Text>();
        var placeholder = ui.Add("Placeholder", node, 0, 0, 380, 60).AddComponent<Text>();
        placeholder.Value = "Your name";
        var field = node.AddComponent<InputField>();
        field.TextComponent = label;
        field.Placeholder = placeholder;
        var log = new List<string>();
        field.OnSubmit.AddListener(t => log.Add("submit:" + t));
        field.OnEndEdit.AddListener(t => log.Add("end:" + t));
        ui.Host.Step();
        // Gives tests a graphic to click outside the field, whose rect ends at x = 200.
        ui.Add("Elsewhere", null, 600, 0, 100, 100).AddComponent<Image>();
        return (ui, field, label, placeholder, log);
    }

    [Fact]
    public void Typing_after_a_click_edits_the_text_and_enter_submits_it()
    {
        var (ui, field, label, placeholder, log) = Field();
        using var _ = ui;
        // Without focus, typed text must not reach the field.
        ui.Type("ignored");
        Assert.Equal("", field.Value);

        ui.Click(UiScene.Canvas(0, 0));
        Assert.True(field.IsFocused);
        // Backspace makes "Hell", Left puts the caret at 3, before the last l, and X goes in
        // there: "HelXl".
        ui.Type("Hello");
        ui.Key(Key.Backspace);
        ui.Key(Key.Left);
        ui.Type("X");
        Assert.Equal("HelXl", field.Value);
        Assert.Equal("HelXl", label.Value);
        Assert.False(placeholder.Enabled);

        ui.Key(Key.Enter);
        Assert.False(field.IsFocused);
        // Enter ends the edit before it submits, so a submit listener runs after the end-edit
        // ones.
        Assert.Equal(["end:HelXl", "submit:HelXl"], log);
        // -1 stands for no caret, which is the state once focus is lost.
        Assert.Equal(-1, label.CaretIndex);
    }

    [Fact]
    public void Escape_restores_the_text_from_before_the_edit_and_a_click_elsewhere_ends_it()
    {
        var (ui, field, _, placeholder, log) = Field();
        using var _ = ui;
        field.Value = "Ann";
        ui.Click(UiScene.Canvas(0, 0));
        ui.Type("ette");
        ui.Key(Key.Escape);
        Assert.Equal("Ann", field.Value);

        ui.Click(UiScene.Canvas(0, 0));
        // End puts the caret behind the last letter, so three backspaces remove all of "Ann".
        ui.Key(Key.End);
        ui.Key(Key.Backspace);
        ui.Key(Key.Backspace);
        ui.Key(Key.Backspace);
        ui.Host.Step();
        Assert.True(placeholder.Enabled);
        ui.Click(UiScene.Canvas(600, 0));
        Assert.False(field.IsFocused);
        // Escape reports the restored text, while the click elsewhere keeps the edit and reports
        // it as empty. Neither one submits.
        Assert.Equal(["end:Ann", "end:"], log);
    }

    [Fact]
    public void A_password_field_keeps_what_was_typed_and_shows_only_dots()
    {
        var (ui, field, _, _, _) = Field();
        using var _ = ui;
        field.ContentType = ContentType.Password;
        ui.Click(UiScene.Canvas(0, 0));
        ui.Type("s3cret");

        Assert.Equal("s3cret", field.Value);
        // The label gets one dot for each of the six characters; the value keeps the real text.
        Assert.Equal("••••••", field.TextComponent!.Value);
    }

    /// <summary>
    /// A limit of 0 means no limit. Integer fields drop letters and accept a minus only at the
    /// front, so "-12a-3" becomes "-123".
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, 0, "a b-1", "a b-1")]
    [InlineData(ContentType.Standard, 3, "abcdef", "abc")]
    [InlineData(ContentType.IntegerNumber, 0, "-12a-3", "-123")]
    [InlineData(ContentType.IntegerNumber, 4, "12345", "1234")]
    public void Content_type_and_limit_filter_both_typing_and_code(ContentType type, int limit, string typed, string expected)
    {
        var (ui, field, _, _, _) = Field();
        using var _ = ui;
        field.ContentType = type;
        field.CharacterLimit = limit;
        ui.Click(UiScene.Canvas(0, 0));
        ui.Type(typed);
        Assert.Equal(expected, field.Value);

        // Setting the value from code bypasses the keyboard, so it is checked apart from typing.
        field.Value = typed;
        Assert.Equal(expected, field.Value);
    }

    [Fact]
    public void A_selection_is_replaced_by_the_next_key_even_in_a_full_field()
    {
        var (ui, field, label, _, _) = Field();
        using var _ = ui;
        field.CharacterLimit = 5;
        field.Value = "Guest";
        ui.Click(UiScene.Canvas(0, 0));
        field.SelectAll();
        Assert.Equal("Guest", field.SelectedText);
        Assert.Equal((0, 5), (label.SelectionStart, label.SelectionEnd));

        // The selection has to be removed before the limit is checked; at 5 of 5 characters the
        // "B" would otherwise be refused. The "o" then simply follows it.
        ui.Type("Bo");
        Assert.Equal("Bo", field.Value);
        Assert.Equal("", field.SelectedText);
        Assert.Equal(-1, label.SelectionStart);
    }

    [Fact]
    public void Shift_extends_a_selection_ctrl_a_selects_all_and_backspace_deletes_what_is_selected()
    {
        var (ui, field, _, _, _) = Field();
        using var _ = ui;
        ui.Click(UiScene.Canvas(0, 0));
        ui.Type("Robin");
        Hold(ui, Key.LeftShift, Key.Left, Key.Left);
        Assert.Equal("in", field.SelectedText);
        ui.Key(Key.Backspace);
        Assert.Equal("Rob", field.Value);

        // The caret stands at 3 after "Rob", so this selects from there back to 0.
        Hold(ui, Key.LeftShift, Key.Home);
        ui.Key(Key.Right); // an arrow without Shift drops the selection at its end
        Assert.Equal(("", 3), (field.SelectedText, field.CaretPosition));

        Hold(ui, Key.LeftControl, Key.A);
        // Control stays down while "a" arrives as text; were it taken as input, it would replace
        // the selected "Rob". The release is queued ahead of the Delete press.
        ui.Queue.Enqueue(InputEvent.KeyDown(Key.LeftControl));
        ui.Type("a"); // the letter of a shortcut is not text
        ui.Queue.Enqueue(InputEvent.KeyUp(Key.LeftControl));
        Assert.Equal("Rob", field.SelectedText);
        ui.Key(Key.Delete);
        Assert.Equal("", field.Value);
    }

    /// <summary>
    /// Queues the modifier, the keys and the release into a single frame. The field must therefore
    /// apply events in queue order: by the end of the frame the modifier is already up.
    /// </summary>
    private static void Hold(UiScene ui, Key modifier, params Key[] keys)
    {
        ui.Queue.Enqueue(InputEvent.KeyDown(modifier));
        foreach (var key in keys)
        {
            ui.Queue.EnqueueKeyPress(key);
        }

        ui.Queue.Enqueue(InputEvent.KeyUp(modifier));
        ui.Host.Step();
    }
}
