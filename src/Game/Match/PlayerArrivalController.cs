/*
 * Drives the lobby from player state changes: Ready builds and shows the panels and restores the
 * saved ticket mode, Waiting adds the tips, and Play hides the lobby and forgets its panels. A tap
 * on a tab and a switch by code both end in SelectTicketMode, which updates the title, shop and
 * badges and, from the unlock level on, saves the choice. Start has to run before the first Ready,
 * since it loads the saved mode and hooks up the tabs and events. A ticket request covers the tabs
 * and slides them away until the next Ready.
 */
using engine;
using engine.tweening;
using engine.ui;

namespace veltrane.tambola;

/// <summary>The lobby between joining a room and playing: mode tabs, the ticket shop, the status line and, once tickets are bought, the tips.</summary>
public sealed class PlayerArrivalController : Component
{
    public const string EVEN_MODE_EXPLORED = "even_mode_explored";
    public const string ODD_MODE_EXPLORED = "odd_mode_explored";
    public const string CURRENT_TICKET_MODE = "current_ticket_mode";

    /// <summary>
    /// Null until ReadyToPlay builds it and again once play starts, so callers must allow for null.
    /// </summary>
    private TicketShop? shop;
    private CountdownController? countdown;
    private TipsController? tips;

    // Builders of the panels, set by the lobby builder.
    public Func<GameObject, TicketShop>? ticketShopTemplate { get; set; }

    public Func<GameObject, CountdownController>? countDownTemplate { get; set; }

    public Func<GameObject, TipsController>? tipsTemplate { get; set; }

    public GameObject? backgroundFrame { get; set; }

    public GameObject? rewardIndicator { get; set; }

    /// <summary>The parent of the lobby panels ("Main").</summary>
    public GameObject? mainTransform { get; set; }

    /// <summary>The mode tabs, indexed by mode.</summary>
    public Toggle?[] tabs { get; } = new Toggle?[3];

    public GameObject? tabsTransform { get; set; }

    public GameObject? evenBadge { get; set; }

    public GameObject? oddBadge { get; set; }

    /// <summary>The cover that blocks the tabs after a purchase.</summary>
    public GameObject? tabsDisable { get; set; }

    public float tabOpenPositionX { get; set; }

    public float tabClosePositionX { get; set; }

    public Text? labelTitle { get; set; }

    public string[] strTitles { get; set; } = ["NORMAL TICKETS", "EVEN TICKETS", "ODD TICKETS"];

    public TicketMode currentTicketMode { get; private set; }

    /// <summary>
    /// True from OnClickTab until the next SelectTicketMode, which then skips the tab sound and
    /// clears it.
    /// </summary>
    public bool isStart { get; private set; }

    public bool evenModeExplored { get; private set; }

    public bool oddModeExplored { get; private set; }

    public TicketShop? Shop => shop;

    public CountdownController? Countdown => countdown;

    public TipsController? Tips => tips;

    public override void Start()
    {
        evenModeExplored = Prefs.GetInt(EVEN_MODE_EXPLORED) == 1;
        oddModeExplored = Prefs.GetInt(ODD_MODE_EXPLORED) == 1;
        // Clamped because the value later picks one of three tabs: a stored 5 becomes 2, a stored
        // -1 becomes 0.
        currentTicketMode = (TicketMode)Math.Clamp(Prefs.GetInt(CURRENT_TICKET_MODE), 0, 2);
        // Only tabs assigned before Start get a listener; empty slots are skipped.
        for (var i = 0; i < tabs.Length; i++)
        {
            // Each listener needs its own copy: the loop variable is shared and would read 3 in
            // all of them after the loop.
            var mode = i;
            tabs[i]?.OnValueChanged.AddListener(on =>
            {
                // The event also reports a tab going off, which must not select that tab's mode.
                if (on) SelectTicketMode(mode);
            });
        }

        GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);
        ServerEventManager.AddTicketRequestEvent(OnTicketPurchaseRequested);
    }

    public override void OnDestroy()
    {
        // Removes what Start added, so the event managers stop calling this component once it is
        // destroyed.
        GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);
        ServerEventManager.RemoveTicketRequestEvent(OnTicketPurchaseRequested);
    }

    public void OnPlayerStateChange(PlayerState state)
    {
        switch (state)
        {
            case PlayerState.Ready:
                ReadyToPlay();
                break;
            // The null check on tips keeps a repeated Waiting from building a second panel.
            case PlayerState.Waiting when mainTransform is not null && tipsTemplate is not null && tips is null:
                tips = tipsTemplate(mainTransform);
                tips.GameObject.Name = "Tips";
                break;
            case PlayerState.Play:
                mainTransform?.SetActive(false);
                backgroundFrame?.SetActive(false);
                // ReadyToPlay and the Waiting case build a panel only where its field is null, so
                // clearing these gives the next lobby new ones.
                shop = null;
                countdown = null;
                tips = null;
                break;
        }
    }

    /// <summary>Opens the lobby: shop and status line, the saved mode's tab, and the new-mode badges from the unlock level on.</summary>
    public void ReadyToPlay()
    {
        backgroundFrame?.SetActive(true);
        mainTransform?.SetActive(true);
        if (mainTransform is not null)
        {
            if (shop is null && ticketShopTemplate is not null)
            {
                shop = ticketShopTemplate(mainTransform);
                shop.GameObject.Name = "TicketShop";
            }

            if (countdown is null && countDownTemplate is not null)
            {
                countdown = countDownTemplate(mainTransform);
                countdown.GameObject.Name = "CountDown";
            }
        }

        // Runs after the shop exists, so it receives the mode, and before the badges are set, so a
        // mode marked explored here shows no badge below.
        OnClickTab((int)currentTicketMode);
        if (currentTicketMode > TicketMode.NORMAL)
        {
            shop?.SelectTicketMode(currentTicketMode);
        }

        tabsDisable?.SetActive(false);
        if (tabsTransform is not null)
        {
            // Ends a slide still under way, which would otherwise compete with this one for the
            // same X position.
            tabsTransform.Transform.KillTweens();
            tabsTransform.Transform.TweenLocalMoveX(tabOpenPositionX, 0.1f).SetEase(Ease.OutQuad);
        }

        var unlocked = PlayerProfile.Instance.Level >= RemoteConfigData.OddEvenModeUnlockLevel;
        evenBadge?.SetActive(unlocked && !evenModeExplored);
        oddBadge?.SetActive(unlocked && !oddModeExplored);
    }

    /// <summary>Switches a tab on by code (no tab sound).</summary>
    public void OnClickTab(int tab)
    {
        isStart = true;
        var toggle = tab >= 0 && tab < tabs.Length ? tabs[tab] : null;
        // Setting a toggle that is already on changes nothing and so would not reach the listener;
        // the mode is then selected directly. A tab outside 0 to 2 also lands here and is clamped.
        if (toggle is null || toggle.IsOn)
        {
            SelectTicketMode(tab);
        }
        else
        {
            toggle.IsOn = true;
        }
    }

    /// <summary>A mode tab was switched on.</summary>
    public void SelectTicketMode(int index)
    {
        index = Math.Clamp(index, 0, 2);
        var mode = (TicketMode)index;
        rewardIndicator?.SetActive(index > 0);
        currentTicketMode = mode;
        // The titles can be replaced from outside; with a shorter array the label keeps its
        // previous text.
        if (labelTitle is not null && index < strTitles.Length) labelTitle.Value = strTitles[index];
        shop?.SelectTicketMode(mode);
        if (!isStart)
        {
            SoundController.Instance?.PlayTabSelect();
        }

        isStart = false;
        // Below the unlock level the choice holds for this lobby but is not saved, and no mode is
        // marked explored.
        if (PlayerProfile.Instance.Level < RemoteConfigData.OddEvenModeUnlockLevel)
        {
            return;
        }

        if (mode == TicketMode.ODD && !oddModeExplored)
        {
            oddModeExplored = true;
            Prefs.SetInt(ODD_MODE_EXPLORED, 1);
            oddBadge?.SetActive(false);
        }
        else if (mode == TicketMode.EVEN && !evenModeExplored)
        {
            evenModeExplored = true;
            Prefs.SetInt(EVEN_MODE_EXPLORED, 1);
            evenBadge?.SetActive(false);
        }

        Prefs.SetInt(CURRENT_TICKET_MODE, index);
    }

    public void OnTicketPurchaseRequested(int count, TicketMode mode)
    {
        tabsDisable?.SetActive(true);
        if (tabsTransform is not null)
        {
            tabsTransform.Transform.KillTweens();
            tabsTransform.Transform.TweenLocalMoveX(tabClosePositionX, 0.1f).SetEase(Ease.InQuad);
        }
    }
}
