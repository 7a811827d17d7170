/*
 * Checks keyboard focus: the Tab order, arrow moves, pressing with Enter and Space, the visible
 * ring, and who receives a key when a popup or text field is involved. Tests build a scene with
 * Grid, feed keys through the scene's queue, and read the result from the context's Focus
 * navigator or from the list of clicked button names. Queued input takes effect only when the host
 * steps, so assertions follow a step.
 */
using Engine.Tests.UI;
using engine;
using engine.input;
using engine.rendering;
using engine.ui;

namespace Engine.Tests.Input;

public class FocusNavigationTests
{
    // A 3 x 2 grid of buttons (world y up: row 0 on top) and a lone button under it.
    private static (UiScene Ui, List<string> Clicks) Grid()
    {
        var ui = new UiScene();
        var clicks = new List<string>();
        for (var row = 0; row < 2; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                // Names are row then column. The columns stand at x -300, 0 and 300, the rows at y
                // 200 and 50, so "12" is at (300, 50).
                ui.AddButton($"{row}{column}", null, (column - 1) * 300, 200 - (row * 150), clicks: clicks);
            }
        }

        ui.AddButton("Below", null, 0, -250, clicks: clicks);
        return (ui, clicks);
    }

    private static string? Focused(UiScene ui) => InputSystem.Of(ui.Host.Context).Focus.Focused?.GameObject.Name;

    /// <summary>
    /// Queues all the keys before a single step, so they are handled within one frame.
    /// </summary>
    private static void Keys(UiScene ui, params Key[] keys)
    {
        foreach (var key in keys) ui.Queue.EnqueueKeyPress(key);
        ui.Host.Step();
    }

    [Fact]
    public void Tab_walks_top_down_and_left_to_right_wrapping_and_Shift_Tab_walks_back()
    {
        var (ui, _) = Grid();
        // A deconstructed tuple cannot be declared with using, so this second variable exists to
        // dispose the scene when the test ends.
        using var _ui = ui;
        var seen = new List<string?>();
        for (var i = 0; i < 8; i++)
        {
            ui.Key(Key.Tab);
            seen.Add(Focused(ui));
        }

        // Seven buttons and eight Tabs: the last one wraps round to the first button.
        Assert.Equal(["00", "01", "02", "10", "11", "12", "Below", "00"], seen);

        // Only the key-down is queued, so Shift stays held for both of the Tabs that follow.
        ui.Queue.Enqueue(InputEvent.KeyDown(Key.LeftShift));
        Keys(ui, Key.Tab);
        Assert.Equal("Below", Focused(ui));
        Keys(ui, Key.Tab);
        Assert.Equal("12", Focused(ui));
    }

    [Fact]
    public void A_focus_order_goes_first_and_a_negative_one_is_never_focused()
    {
        var (ui, _) = Grid();
        using var _ui = ui;
        ui.Root.Find("Below")!.GetComponent<Button>()!.FocusOrder = -1;
        ui.Root.Find("12")!.GetComponent<Button>()!.FocusOrder = -2;
        ui.Root.Find("11")!.GetComponent<Button>()!.FocusOrder = -1;
        ui.Root.Find("02")!.GetComponent<Button>()!.FocusOrder = 0;
        // The negative orders, whatever their size, take three of the seven buttons out; the zero
        // leaves "02" in its normal reading place.
        var order = InputSystem.Of(ui.Host.Context).Focus.Order().Select(w => w.GameObject.Name);
        Assert.Equal(["00", "01", "02", "10"], order);
    }

    /// <summary>
    /// Starting at "11" (0, 50), Down reaches "Below" at (0, -250), as no grid row is left under
    /// it. From "00" the button straight beneath, "10", wins.
    /// </summary>
    [Theory]
    [InlineData("11", Key.Right, "12")]
    [InlineData("11", Key.Left, "10")]
    [InlineData("11", Key.Up, "01")]
    [InlineData("11", Key.Down, "Below")]
    [InlineData("12", Key.Right, "12")]   // nothing further that way: the focus stays
    [InlineData("00", Key.Down, "10")]
    public void The_arrows_move_to_the_nearest_widget_that_way(string from, Key key, string to)
    {
        var (ui, _) = Grid();
        using var _ui = ui;
        InputSystem.Of(ui.Host.Context).Focus.Focus(ui.Root.Find(from)!.GetComponent<Button>());
        ui.Key(key);
        Assert.Equal(to, Focused(ui));
    }

    [Fact]
    public void A_focused_widget_that_can_no_longer_be_pressed_keeps_its_ring_and_the_keys_go_on_from_it()
    {
        var (ui, clicks) = Grid();
        using var _ui = ui;
        var navigator = InputSystem.Of(ui.Host.Context).Focus;
        var daubed = ui.Root.Find("11")!.GetComponent<Button>()!;
        navigator.Focus(daubed);
        // Switched off after it got the focus. It stays the starting point for moves, but Space on
        // it must not click.
        daubed.Interactable = false;
        Assert.True(navigator.TryGetRing(out _));
        Keys(ui, Key.Space);
        Assert.Empty(clicks);

        Keys(ui, Key.Right);
        Assert.Equal("12", Focused(ui));
        // Focus goes back to the disabled button before each further key, so Tab and Shift+Tab are
        // both measured from "11": next is "12", previous is "10".
        navigator.Focus(daubed);
        Keys(ui, Key.Tab);
        Assert.Equal("12", Focused(ui));
        navigator.Focus(daubed);
        ui.Queue.Enqueue(InputEvent.KeyDown(Key.LeftShift));
        Keys(ui, Key.Tab);
        Assert.Equal("10", Focused(ui));
    }

    [Fact]
    public void Enter_and_Space_press_the_focused_widget_in_the_order_the_keys_came()
    {
        var (ui, clicks) = Grid();
        using var _ui = ui;
        // Several keys in one frame are taken in turn: a move, a press, a move, a press.
        Keys(ui, Key.Tab, Key.Enter, Key.Right, Key.Space);
        // Tab focuses "00", Enter clicks it, Right moves to "01" and Space clicks that. If moves
        // were handled ahead of presses, "01" would appear twice.
        Assert.Equal(["00", "01"], clicks);
    }

    [Fact]
    public void A_popup_over_the_screen_takes_the_focus_and_the_ring_hides_under_it()
    {
        var (ui, clicks) = Grid();
        using var _ui = ui;
        ui.Key(Key.Tab);
        var navigator = InputSystem.Of(ui.Host.Context).Focus;
        Assert.True(navigator.TryGetRing(out _));

        var popup = ui.Add("Popup", null, 0, 0, 1920, 1080);
        popup.AddComponent<Image>();   // the scrim catches every press
        ui.AddButton("Ok", popup, 0, 0, clicks: clicks);
        ui.Host.Step();
        Assert.False(navigator.TryGetRing(out _));   // "00" is under the scrim
        // The popup covers the canvas, so covered buttons drop out of the order, while "Ok", a
        // child of the popup, remains.
        Assert.Equal(["Ok"], navigator.Order().Select(w => w.GameObject.Name));
        // The focus still sits on the covered "00", yet Tab goes to "Ok" and not to "01".
        Keys(ui, Key.Tab, Key.Enter);
        Assert.Equal(["Ok"], clicks);

        popup.SetActive(false);
        ui.Host.Step();
        // "Ok" was focused and is now hidden with its popup, so Tab starts again at the first
        // button.
        Keys(ui, Key.Tab);
        Assert.Equal("00", Focused(ui));
    }

    [Fact]
    public void The_mouse_hides_the_ring_and_the_first_key_only_brings_it_back()
    {
        var (ui, clicks) = Grid();
        using var _ui = ui;
        var navigator = InputSystem.Of(ui.Host.Context).Focus;
        // The click lands on the centre of "12" and makes it the starting point for keys, though
        // without showing a ring.
        ui.Click(UiScene.Canvas(300, 50));
        Assert.Equal(["12"], clicks);
        Assert.False(navigator.RingVisible);

        ui.Key(Key.Space);                 // brings the ring back on the clicked button, presses nothing
        Assert.Equal(["12"], clicks);
        Assert.True(navigator.TryGetRing(out var ring));
        // Canvas coordinates start at the top left with y down, and world zero is at (960, 540).
        // The button centre is thus (960 + 300, 540 - 50). Half of its 200 x 80 size and a 6 unit
        // margin are taken off, and the margin adds 12 to each dimension.
        Assert.Equal(new Rect(1260 - 100 - 6, 490 - 40 - 6, 212, 92), ring);
        ui.Key(Key.Tab);
        Assert.Equal("Below", Focused(ui));

        // The ring is drawn last, over everything.
        var frame = new CanvasRenderer(ui.Host.Context).Render();
        Assert.Equal(DrawCommandKind.RectOutline, frame.Commands[^1].Kind);
    }

    [Fact]
    public void A_text_field_being_edited_keeps_its_keys_and_the_game_hears_only_the_rest()
    {
        var (ui, clicks) = Grid();
        using var _ui = ui;
        var input = InputSystem.Of(ui.Host.Context);
        var heard = new List<Key>();
        input.KeyPressed += heard.Add;
        var field = ui.Add("Field", null, 0, 400, 400, 80);
        field.AddComponent<Image>();
        field.AddComponent<InputField>();
        // Clicking the field starts editing, so the three keys below go to it: Space clicks
        // nothing, and not even B is reported to the game.
        ui.Click(UiScene.Canvas(0, 400));

        Keys(ui, Key.Space, Key.Right, Key.B);
        Assert.Empty(clicks);
        Assert.Empty(heard);

        // Clearing the selection ends the editing. B then reaches KeyPressed, while Tab is used up
        // by the navigation and is not heard.
        input.SetSelected(null);
        Keys(ui, Key.B, Key.Tab);
        Assert.Equal([Key.B], heard);
    }
}
