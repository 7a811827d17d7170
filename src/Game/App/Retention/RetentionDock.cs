/*
 * Builds a column of three round buttons and keeps their changing parts current. Build creates the
 * buttons from top to bottom, connects each to its opener and passes the calendar and wheel parts
 * to the component. Update then polls the profile and the wheel's activity, while the missions
 * badge looks after itself through MssionsIndicator.
 */
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>
/// The map's column of daily buttons on its left edge: the calendar (while it runs), the spin wheel (with its
/// countdown while locked) and the missions (with the badge of rewards waiting).
/// </summary>
public sealed class RetentionDock : Component
{
    public const float BUTTON_SIZE = 112f;
    /// <summary>
    /// Distance between the tops of neighbouring buttons. With a button of 112 it leaves a gap of
    /// 56, where the caption hangs.
    /// </summary>
    public const float STEP = 168f;

    public Button? dailyBonusButton;
    public GameObject? dailyBonusIndicator;
    public Button? spinWheelButton;
    public Text? spinWheelCaption;

    /// <summary>
    /// Runs on the dock, not on the calendar button, so it can show that button again after hiding
    /// it.
    /// </summary>
    public override void Update()
    {
        var profile = PlayerProfile.Instance;
        var showCalendar = profile.IsGameLoaded && !profile.IsTutorial && !profile.IsBonusDaysOver();
        // Compared first, so SetActive is called only when the visibility really changes.
        if (dailyBonusButton is not null && dailyBonusButton.GameObject.ActiveSelf != showCalendar) dailyBonusButton.GameObject.SetActive(showCalendar);
        if (showCalendar) dailyBonusIndicator?.SetActive(profile.IsDailyBonusAvialable());
        var activity = SpinWheelActivity.Instance;
        if (spinWheelCaption is not null && activity is not null)
        {
            // Without a SpinWheelActivity the caption keeps the text it was built with; otherwise
            // it switches between the offer and the remaining time.
            spinWheelCaption.Value = activity.IsSpinWheelActive() ? "FREE SPIN" : activity.NextSpinTime();
        }
    }

    /// <summary>Builds the dock under <paramref name="root"/>, each button opening its dialog.</summary>
    public static RetentionDock Build(GameObject root, RetentionLaunchers launchers, RetentionData data)
    {
        ArgumentNullException.ThrowIfNull(launchers);
        // The height is three steps, 504, one for each button.
        var dock = Ui.Node(root, "DailyDock", Anchor.Left, new Vector2(BUTTON_SIZE + 60f, STEP * 3f), new Vector2(Theme.Spacing.M, 20f));
        var (calendar, _) = DockButton(dock, "DailyBonus", RetentionArt.Calendar, "DAILY", 0);
        var calendarBadge = Ui.Panel(calendar.GameObject, "Indicator", Anchor.TopRight, new Vector2(34f, 34f), Theme.Negative, 17f, new Vector2(6f, 6f));
        calendarBadge.BorderColor = Theme.Text;
        calendarBadge.BorderWidth = 3f;
        // The indicator overlaps the button's corner, so it must not take the taps meant for the
        // button.
        calendarBadge.RaycastTarget = false;
        Ui.Label(calendarBadge.GameObject, "Text", "!", Anchor.Stretch, Vector2.Zero, Theme.FontSize.Caption, Theme.Text, Theme.Font.Black);
        // The calendar is a menu opened by activating its object; the wheel and the missions go
        // through popup launchers.
        calendar.OnClick.AddListener(() => launchers.DailyBonusMenu.SetActive(true));
        var (wheel, wheelCaption) = DockButton(dock, "SpinWheel", RetentionArt.WheelIcon, "FREE SPIN", 1);
        wheel.OnClick.AddListener(launchers.SpinWheel.Launch);
        var (missions, _) = DockButton(dock, "Missions", RetentionArt.Trophy, "MISSIONS", 2);
        missions.OnClick.AddListener(launchers.Missions.Launch);
        // The indicator checks data for null, so a missing argument is reported only here, after
        // the buttons exist.
        MssionsIndicator.Build(missions.GameObject, data);
        return dock.AddComponent<RetentionDock>(d =>
        {
            d.dailyBonusButton = calendar;
            d.dailyBonusIndicator = calendarBadge.GameObject;
            d.spinWheelButton = wheel;
            d.spinWheelCaption = wheelCaption;
        });
    }

    /// <summary>
    /// Makes one button and returns it with its caption, which the caller may keep to change later.
    /// The index sets a fixed place: 0, 1 and 2 lie at 0, -168 and -336, so hiding the calendar
    /// leaves its space empty and does not move the others.
    /// </summary>
    private static (Button Button, Text Caption) DockButton(GameObject dock, string name, SpriteRef icon, string caption, int index)
    {
        // A corner radius of half the size, 56, turns the square panel into a circle.
        var face = Ui.Panel(dock, name, Anchor.Top, new Vector2(BUTTON_SIZE, BUTTON_SIZE), Theme.Panel, BUTTON_SIZE / 2f, new Vector2(0f, -index * STEP));
        face.BorderColor = Theme.Accent;
        face.BorderWidth = 5f;
        face.ShadowColor = Theme.Shadow;
        face.ShadowOffset = new Vector2(0f, -6f);
        var button = face.GameObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.PunchScale = 0.1f;
            b.PunchDuration = Theme.Motion.ButtonPunch;
        });
        face.GameObject.AddComponent<ButtonClickSound>();
        Ui.Icon(face.GameObject, "Icon", icon, Anchor.Center, new Vector2(BUTTON_SIZE - 30f), Color.White);
        var label = Ui.Label(face.GameObject, "Caption", caption, Anchor.Bottom, new Vector2(BUTTON_SIZE + 60f, 36f), Theme.FontSize.Caption, Theme.Text, Theme.Font.Black, offset: new Vector2(0f, -40f));
        label.OutlineColor = Theme.BackgroundDeep;
        label.OutlineWidth = 3f;
        return (button, label);
    }
}
