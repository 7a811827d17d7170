/*
 * Builds the Gallery's object tree in code and registers it under a scene name. Build makes the
 * root and three columns (images, controls and a scroll list), then adds the controller that
 * animates and wires them. The small factories Panel, Sprite and Label create nearly all objects,
 * each taking a parent, a name, a position and a size. Those names form the paths by which the
 * controller finds its targets, so renaming or reparenting an object here needs the same change
 * there.
 */
using System.Globalization;
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;

namespace desktop.gallery;

/// <summary>
/// A development scene showing every UI component, a tween of each kind and a text input, so the window
/// backend can be checked by eye and driven by automation scripts.
/// </summary>
/// <remarks>Object paths the example script uses: "Gallery/Controls/Button", "Gallery/Controls/Input", "Gallery/Controls/Toggles/Hard".</remarks>
public static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>
    /// Only stores the builder under the name; the objects are made when the scene is built.
    /// </summary>
    public static void Register(EngineContext context) => context.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var root = scene.CreateRoot("Gallery");
        root.Transform.Size = new Vector2(1920, 1080);
        // The backdrop covers the whole scene, so it is kept out of pointer hits.
        root.AddComponent<Image>(i => { i.Color = GalleryStyle.Background; i.RaycastTarget = false; });

        Label(root, "Title", "Gallery: components, tweens and text", new Vector2(0, 490), new Vector2(1800, 70), 52, TextAlignment.MiddleCenter, outline: true);

        // The columns are 590 wide with centres 635 apart, which leaves 45 units between them. The
        // outer edges lie at 635 + 295 = 930, 30 short of the 960 half width.
        BuildImages(Section(root, "Images", new Vector2(-635, 20), new Vector2(590, 860)));
        var controls = Section(root, "Controls", new Vector2(0, 20), new Vector2(590, 860));
        BuildControls(controls);
        BuildScroll(Section(root, "Scroll", new Vector2(635, 20), new Vector2(590, 860)));

        // Comes after the three columns because the controller looks up objects in all of them.
        // Bind follows at once, since the controller's Start already needs the root.
        var controller = root.AddComponent<GalleryController>();
        controller.Bind(root);
    }

    /// <summary>
    /// Makes a titled column. Children are placed relative to its centre, so the heading's height
    /// is half the size less 40: a column 860 high puts it at 430 - 40 = 390.
    /// </summary>
    private static GameObject Section(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var section = Panel(parent, name, position, size, GalleryStyle.Section, 24);
        section.GetComponent<Image>()!.RaycastTarget = false;
        Label(section, "Heading", name, new Vector2(0, (size.Y / 2) - 40), new Vector2(size.X - 40, 50), 36, TextAlignment.MiddleLeft);
        return section;
    }

    private static void BuildImages(GameObject section)
    {
        Panel(section, "Plain", new Vector2(-180, 290), new Vector2(150, 110), GalleryStyle.Muted, 0);
        var bordered = Panel(section, "Rounded", new Vector2(0, 290), new Vector2(150, 110), GalleryStyle.Accent, 28);
        bordered.GetComponent<Image>()!.BorderWidth = 6;
        bordered.GetComponent<Image>()!.BorderColor = GalleryStyle.AccentDark;
        Sprite(section, "Sprite", GalleryStyle.Circle, new Vector2(180, 290), new Vector2(110, 110), GalleryStyle.Good);

        // Fills: a horizontal bar, a vertical gauge and a radial timer, animated by the controller.
        var barBack = Panel(section, "BarBack", new Vector2(-90, 150), new Vector2(330, 36), GalleryStyle.Background, 18);
        // Has the same size as its back panel, so a fill of 1 covers the back exactly. It is a
        // child of BarBack, hence the controller's path "BarBack/Bar".
        var bar = Sprite(barBack, "Bar", GalleryStyle.Pill, Vector2.Zero, new Vector2(330, 36), GalleryStyle.Accent);
        bar.GetComponent<Image>()!.FillMethod = FillMethod.Horizontal;
        var gauge = Sprite(section, "Gauge", GalleryStyle.Star, new Vector2(150, 150), new Vector2(90, 90), GalleryStyle.Accent);
        gauge.GetComponent<Image>()!.FillMethod = FillMethod.Vertical;
        var timer = Sprite(section, "Timer", GalleryStyle.Ring, new Vector2(230, 150), new Vector2(80, 80), GalleryStyle.Bad);
        var timerImage = timer.GetComponent<Image>()!;
        // The radial fill sweeps the full circle, starting from the top like a clock hand.
        timerImage.FillMethod = FillMethod.Radial360;
        timerImage.FillOrigin = FillOrigin.Top;

        Label(section, "Small", "Small text, 22 units: the quick brown fox jumps over the lazy dog.", new Vector2(0, 60), new Vector2(540, 60), 22, TextAlignment.UpperLeft);
        Label(section, "Medium", "Medium 32: B I N G O 75", new Vector2(0, 10), new Vector2(540, 40), 32, TextAlignment.MiddleLeft);
        Label(section, "Large", "Large 48 outline", new Vector2(0, -45), new Vector2(540, 56), 48, TextAlignment.MiddleLeft, outline: true);
        Label(section, "Latin", "Àéîõü ß ñ ç ¡¿ £ € ½ © «»", new Vector2(0, -100), new Vector2(540, 40), 32, TextAlignment.MiddleLeft);
        Label(section, "Wrapped", "Wrapped text keeps to its box: long lines break at spaces and stay centred inside the panel.", new Vector2(0, -175), new Vector2(540, 90), 26, TextAlignment.MiddleCenter);

        // One object per tween kind; the controller starts them.
        Label(section, "TweensHeading", "Tweens", new Vector2(0, -245), new Vector2(540, 40), 30, TextAlignment.MiddleLeft);
        // The controller moves this by 80 relative to its place, from -200 to -120, so its right
        // edge reaches -95. The next circle grows to 1.4 times its 50 units, with its left edge at
        // -80, so the two don't touch.
        Sprite(section, "Move", GalleryStyle.Circle, new Vector2(-200, -310), new Vector2(50, 50), GalleryStyle.Accent);
        Sprite(section, "Scale", GalleryStyle.Circle, new Vector2(-45, -310), new Vector2(50, 50), GalleryStyle.Good);
        Sprite(section, "Rotate", GalleryStyle.Star, new Vector2(45, -310), new Vector2(60, 60), GalleryStyle.Ink);
        Sprite(section, "Colour", GalleryStyle.Circle, new Vector2(135, -310), new Vector2(50, 50), GalleryStyle.Bad);
        var fade = Panel(section, "Fade", new Vector2(225, -310), new Vector2(70, 50), GalleryStyle.Muted, 10);
        // The group's alpha applies to the panel and its label together, so the controller needs
        // just one tween to fade both.
        fade.AddComponent<CanvasGroup>();
        Label(fade, "Label", "fade", Vector2.Zero, new Vector2(70, 50), 20, TextAlignment.MiddleCenter);
        // Placeholder text until the value tween first writes to it.
        Label(section, "Value", "0", new Vector2(0, -385), new Vector2(540, 40), 30, TextAlignment.MiddleCenter);
    }

    private static void BuildControls(GameObject section)
    {
        var button = Panel(section, "Button", new Vector2(0, 300), new Vector2(300, 80), GalleryStyle.Accent, 20);
        var buttonComponent = button.AddComponent<Button>();
        // The graphic is the panel's own image, which Panel has already added, so the lookup can't
        // come back null.
        buttonComponent.TargetGraphic = button.GetComponent<Image>();
        buttonComponent.PunchScale = 0.1f;
        Label(button, "Label", "Press me", Vector2.Zero, new Vector2(300, 80), 34, TextAlignment.MiddleCenter).GetComponent<Text>()!.Color = GalleryStyle.FieldInk;
        Label(section, "Clicks", "Clicked 0 times", new Vector2(0, 220), new Vector2(540, 40), 28, TextAlignment.MiddleCenter);

        // A bare parent without an image: it gives the three toggles a shared origin and carries
        // their group.
        var toggles = new GameObject("Toggles", section);
        toggles.Transform.LocalPosition = new Vector2(0, 120);
        toggles.Transform.Size = new Vector2(540, 70);
        var group = toggles.AddComponent<ToggleGroup>();
        // The controller looks the toggles up by these same words and shows them as the level, so
        // both lists must agree.
        string[] names = ["Easy", "Medium", "Hard"];
        for (var i = 0; i < names.Length; i++)
        {
            // Places the items at -180, 0 and 180. With a width of 170, that leaves 10 units
            // between neighbours.
            var item = Panel(toggles, names[i], new Vector2(-180 + (i * 180), 0), new Vector2(170, 60), GalleryStyle.Background, 14);
            var check = Sprite(item, "Check", GalleryStyle.Circle, new Vector2(-55, 0), new Vector2(30, 30), GalleryStyle.Good);
            // Lies on top of the item, so it is excluded from pointer hits to let a click reach
            // the item's own image.
            check.GetComponent<Image>()!.RaycastTarget = false;
            Label(item, "Label", names[i], new Vector2(20, 0), new Vector2(110, 60), 26, TextAlignment.MiddleLeft);
            var toggle = item.AddComponent<Toggle>();
            toggle.TargetGraphic = item.GetComponent<Image>();
            toggle.Graphic = check.GetComponent<Image>();
            // Starts with Easy alone switched on, set before the toggle joins the group. This
            // matches the "Level: Easy" label below and the controller's initial Level; no
            // listener is attached yet that would bring them into line.
            toggle.IsOn = i == 0;
            toggle.Group = group;
        }

        Label(section, "Level", "Level: Easy", new Vector2(0, 50), new Vector2(540, 40), 28, TextAlignment.MiddleCenter);

        var input = Panel(section, "Input", new Vector2(0, -60), new Vector2(480, 70), GalleryStyle.Field, 12);
        // 30 units narrower than the field, which leaves a margin of 15 at each side. The
        // placeholder has the same box, so the hint sits where typed text will appear.
        var text = Label(input, "Text", string.Empty, Vector2.Zero, new Vector2(450, 70), 30, TextAlignment.MiddleLeft);
        var textComponent = text.GetComponent<Text>()!;
        textComponent.Color = GalleryStyle.FieldInk;
        // Keeps a long name on a single line instead of breaking it inside the 70 unit high field.
        textComponent.Wrap = false;
        var placeholder = Label(input, "Placeholder", "Type your name…", Vector2.Zero, new Vector2(450, 70), 30, TextAlignment.MiddleLeft);
        placeholder.GetComponent<Text>()!.Color = GalleryStyle.Muted;
        var field = input.AddComponent<InputField>();
        field.TargetGraphic = input.GetComponent<Image>();
        field.TextComponent = textComponent;
        field.Placeholder = placeholder.GetComponent<Text>();
        field.CharacterLimit = 24;
        field.CaretColor = GalleryStyle.FieldInk;
        // The same wording the controller writes when the field is emptied, so the label reads
        // alike before and after typing.
        Label(section, "Greeting", "Hello, stranger.", new Vector2(0, -150), new Vector2(540, 40), 30, TextAlignment.MiddleCenter);
        Label(section, "Keys", "Last key: none", new Vector2(0, -210), new Vector2(540, 40), 24, TextAlignment.MiddleCenter).GetComponent<Text>()!.Color = GalleryStyle.Muted;
        Label(section, "Help", "Click the button, pick a level, type in the field; Escape is the back key.", new Vector2(0, -320), new Vector2(520, 100), 24, TextAlignment.MiddleCenter).GetComponent<Text>()!.Color = GalleryStyle.Muted;
    }

    /// <summary>
    /// Builds a masked view with a taller content object inside. The layout group stacks the rows,
    /// the fitter sizes the content to them, and the ScrollRect moves the content behind the view's
    /// mask.
    /// </summary>
    private static void BuildScroll(GameObject section)
    {
        var view = Panel(section, "View", new Vector2(0, -30), new Vector2(530, 730), GalleryStyle.Background, 16);
        view.AddComponent<RectMask>();
        var content = new GameObject("Content", view);
        content.Transform.Size = new Vector2(510, 730);
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10;
        layout.Padding = Padding.All(10);
        layout.ChildControlWidth = true;
        var fitter = content.AddComponent<ContentSizeFitter>();
        // Replaces the initial height of 730 with what the rows need: 30 rows of 60, 29 gaps of 10
        // and 20 of padding make 2110, so 1380 units lie outside the view.
        fitter.VerticalFit = FitMode.PreferredSize;
        for (var i = 1; i <= 30; i++)
        {
            // The position is zero because the layout group places the rows. Even rows get the
            // section colour and odd rows a faint grey, so movement is easy to see.
            var row = Panel(content, "Row" + i.ToString(CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(490, 60), i % 2 == 0 ? GalleryStyle.Section : GalleryStyle.Muted.WithAlpha(0.35f), 10);
            Label(row, "Label", $"Row {i}: drag or wheel to scroll", Vector2.Zero, new Vector2(460, 60), 26, TextAlignment.MiddleLeft);
        }

        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.Transform;
        // The view is both the masked area and the viewport, so the scroll range is measured
        // against the part that is visible.
        scroll.Viewport = view.Transform;
        scroll.Horizontal = false;
    }

    /// <summary>
    /// A radius of 0 gives square corners. The image keeps its default pointer setting, so callers
    /// that want a purely decorative panel must switch RaycastTarget off themselves.
    /// </summary>
    private static GameObject Panel(GameObject parent, string name, Vector2 position, Vector2 size, Color color, float radius)
    {
        var panel = new GameObject(name, parent);
        panel.Transform.LocalPosition = position;
        panel.Transform.Size = size;
        panel.AddComponent<Image>(i => { i.Color = color; i.CornerRadius = radius; });
        return panel;
    }

    /// <summary>
    /// Like Panel, but draws a sprite given by its asset key and tinted with the colour, without
    /// rounding.
    /// </summary>
    private static GameObject Sprite(GameObject parent, string name, string sprite, Vector2 position, Vector2 size, Color color)
    {
        var item = new GameObject(name, parent);
        item.Transform.LocalPosition = position;
        item.Transform.Size = size;
        item.AddComponent<Image>(i => { i.Sprite = sprite; i.Color = color; });
        return item;
    }

    /// <summary>
    /// Text is kept out of pointer hits, so a label on a button or toggle doesn't block the control
    /// beneath. The colour is Ink unless the caller changes it on the returned object.
    /// </summary>
    private static GameObject Label(GameObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize, TextAlignment alignment, bool outline = false)
    {
        var label = new GameObject(name, parent);
        label.Transform.LocalPosition = position;
        label.Transform.Size = size;
        label.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = fontSize;
            t.Alignment = alignment;
            t.Color = GalleryStyle.Ink;
            t.RaycastTarget = false;
            if (outline)
            {
                t.OutlineColor = GalleryStyle.AccentDark;
                t.OutlineWidth = 3;
            }
        });
        return label;
    }
}
