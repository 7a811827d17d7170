/*
 * Brings the built Gallery to life. Bind hands over the root object, Start resolves the labels and
 * controls below it, attaches the listeners and starts the endless tweens, and Update polls a
 * fixed set of keys. The listeners update the labels on screen together with the public
 * properties, so a script can read the same state the window shows. Lookups go through Require, so
 * a path that differs from the scene builder's spelling stops Start with an exception that names
 * it.
 */
using System.Globalization;
using System.Numerics;
using engine;
using engine.input;
using engine.tweening;
using engine.ui;

namespace desktop.gallery;

/// <summary>Wires the Gallery's controls to their labels and starts one looping tween of each kind.</summary>
public sealed class GalleryController : Component
{
    // The back key last, so it is the one shown when several keys go down in one frame.
    private static readonly Key[] WatchedKeys = [Key.Enter, Key.Backspace, Key.Tab, Key.Left, Key.Right, Key.Up, Key.Down, Key.Escape];

    private GameObject root = null!;
    private Text clicks = null!;
    private Text level = null!;
    private Text greeting = null!;
    private Text keys = null!;
    private int clickCount;
    /// <summary>
    /// Backing store of the value tween: its getter reads the current number here and its setter
    /// writes it back.
    /// </summary>
    private int counter;

    /// <summary>Number of presses of the Gallery's button (automation scripts and tests read it).</summary>
    public int ClickCount => clickCount;

    /// <summary>What was last typed into the name field.</summary>
    public string TypedName { get; private set; } = string.Empty;

    /// <summary>The level picked in the toggle group.</summary>
    public string Level { get; private set; } = "Easy";

    /// <summary>The "Last key" label as shown.</summary>
    public string LastKeyText => keys.Value ?? string.Empty;

    /// <summary>Presses of the back key (Escape).</summary>
    public int BackPresses { get; private set; }

    /// <summary>
    /// Must be called before Start, which resolves its paths from this root.
    /// </summary>
    public void Bind(GameObject galleryRoot) => root = galleryRoot;

    public override void Start()
    {
        clicks = Require<Text>("Controls/Clicks");
        level = Require<Text>("Controls/Level");
        greeting = Require<Text>("Controls/Greeting");
        keys = Require<Text>("Controls/Keys");

        var button = Require<Button>("Controls/Button");
        button.OnClick.AddListener(OnButton);
        foreach (var name in new[] { "Easy", "Medium", "Hard" })
        {
            var toggle = Require<Toggle>("Controls/Toggles/" + name);
            // The event carries the new state. Off is ignored, so a toggle being switched off
            // can't overwrite the level just picked.
            toggle.OnValueChanged.AddListener(on =>
            {
                if (on)
                {
                    Level = name;
                    level.Value = "Level: " + name;
                }
            });
        }

        Require<InputField>("Controls/Input").OnValueChanged.AddListener(value =>
        {
            TypedName = value;
            greeting.Value = value.Length == 0 ? "Hello, stranger." : $"Hello, {value}!";
        });

        StartCoroutine(ScrollToTop(Require<ScrollRect>("Scroll/View")));
        StartTweens();
    }

    public override void Update()
    {
        var input = InputSystem.Of(Context);
        foreach (var key in WatchedKeys)
        {
            if (input.GetKeyDown(key))
            {
                keys.Value = "Last key: " + key;
                if (key == Key.Escape)
                {
                    BackPresses++;
                }
            }
        }
    }

    private static System.Collections.IEnumerator ScrollToTop(ScrollRect scroll)
    {
        // The list's height is known once layout has run at the end of the first frame.
        yield return null;
        scroll.VerticalNormalizedPosition = 1f;
    }

    private void OnButton()
    {
        clickCount++;
        clicks.Value = clickCount == 1 ? "Clicked once" : $"Clicked {clickCount.ToString(CultureInfo.InvariantCulture)} times";

        // A sequence with a callback: nudge the label, then flash it.
        var label = clicks.Transform;
        // Completes tweens still on the label instead of just dropping them, because a shake that
        // began from a displaced label would take that spot as its resting position.
        label.KillTweens(complete: true);
        Tweens.Sequence()
            .Append(label.TweenShakePosition(0.3f, 8f))
            .AppendCallback(() => clicks.Color = GalleryStyle.Accent)
            .AppendInterval(0.2f)
            .AppendCallback(() => clicks.Color = GalleryStyle.Ink)
            .SetLink(clicks.GameObject);
    }

    /// <summary>
    /// A loop count of -1 repeats without end. Yoyo plays back to the start value, while the
    /// rotation can use Restart because a turn of 360 degrees ends where it began. The tweens made
    /// from a getter and setter are linked to the object they write to, so they end with it.
    /// </summary>
    private void StartTweens()
    {
        var images = "Images/";
        Require<Transform>(images + "Move").TweenLocalMoveX(80f, 1.2f).SetRelative().SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        Require<Transform>(images + "Scale").TweenScale(1.4f, 0.9f).SetEase(Ease.OutBounce).SetLoops(-1, LoopType.Yoyo);
        Require<Transform>(images + "Rotate").TweenRotateBy(-360f, 4f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);

        var colour = Require<Image>(images + "Colour");
        Tweens.To(() => colour.Color, c => colour.Color = c, GalleryStyle.Accent, 1.5f).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo).SetLink(colour.GameObject);

        var fade = Require<CanvasGroup>(images + "Fade");
        Tweens.To(() => fade.Alpha, a => fade.Alpha = a, 0.15f, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(fade.GameObject);

        var value = Require<Text>(images + "Value");
        // Runs the integer from its initial 0 up to 75 and back, rewriting the label at each step.
        Tweens.To(() => counter, v =>
        {
            counter = v;
            value.Value = "Value tween: " + v.ToString(CultureInfo.InvariantCulture);
        }, 75, 3f).SetEase(Ease.OutCubic).SetLoops(-1, LoopType.Yoyo).SetLink(value.GameObject);

        foreach (var (path, seconds) in new[] { ("BarBack/Bar", 2f), ("Gauge", 1.6f), ("Timer", 2.4f) })
        {
            var image = Require<Image>(images + path);
            // The tween starts from the current value, so the fill is emptied first to sweep the
            // whole range from 0 to 1.
            image.FillAmount = 0f;
            Tweens.To(() => image.FillAmount, f => image.FillAmount = f, 1f, seconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetLink(image.GameObject);
        }
    }

    /// <summary>
    /// Throws both when the object is missing and when it lacks the component, so callers need no
    /// null checks.
    /// </summary>
    private T Require<T>(string path)
        where T : class
    {
        var target = root.Find(path) ?? throw new InvalidOperationException($"The Gallery has no object \"{path}\".");
        // A transform comes from the object's own property, not from a component lookup. The cast
        // goes through object because C# has no direct conversion from Transform to an open type
        // parameter.
        if (typeof(T) == typeof(Transform))
        {
            return (T)(object)target.Transform;
        }

        return target.GetComponent<T>() ?? throw new InvalidOperationException($"\"{path}\" has no {typeof(T).Name}.");
    }
}
