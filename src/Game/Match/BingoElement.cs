using System.Collections;
using System.Numerics;
using engine;
using engine.tweening;
using engine.ui;

namespace veltrane.tambola;

/// <summary>One cell of a ticket: shows its number, sends a daub to the server when tapped and shows the answer, blinks once called for beginners, and holds a powerup.</summary>
public sealed class BingoElement : Component
{
    public const string TRIGGER_INSTANT_WIN = "InstantWin";
    public const string TRIGGER_2X_ACTIVE = "2x_active";

    /// <summary>Seconds after a call before a called number starts to blink.</summary>
    public const float delayInBlink = 2f;

    private static readonly WaitForSeconds BlinkFlash = new(0.35f);

    private TicketItem? parentTicket;
    // Game time at which the blink starts, or negative: a deadline rather than a coroutine, since every call
    // restarts it on every waiting cell and a coroutine per restart is garbage every ball.
    private double blinkAt = -1.0;
    private Coroutine? blinkFlash;
    private bool listeningToBoard;
    private bool listeningToPowerups;
    private bool blink;
    private bool click;

    /// <summary>The tap target (template child "Main").</summary>
    public Button? MainButton { get; set; }

    /// <summary>The number label ("Main/Text").</summary>
    public Text? NumberText { get; set; }

    /// <summary>The daub mark ("Main/Daub").</summary>
    public Image? Daub { get; set; }

    /// <summary>Pops the daub mark in.</summary>
    public MatchMotion? DaubMotion { get; set; }

    /// <summary>The ring shown while a called number waits to be daubed.</summary>
    public Image? HintRing { get; set; }

    /// <summary>The star of the free centre.</summary>
    public Image? FreeStar { get; set; }

    /// <summary>The powerup icon ("Main/Powerup").</summary>
    public Image? PowerupIcon { get; set; }

    public int ticketIndex { get; private set; }

    public string Suite { get; private set; } = string.Empty;

    /// <summary>The dealt value; -1 for the free cell.</summary>
    public int Number { get; private set; } = -1;

    public PowerupType powerupType { get; private set; } = PowerupType.None;

    public bool IsRegisteredForPowerup { get; private set; }

    /// <summary>The server refused the last daub and its mark still shows.</summary>
    public bool wrongStriked { get; private set; }

    public bool isOut { get; private set; }

    public bool freeze { get; private set; }

    /// <summary>The daub mark shows (the "click" state).</summary>
    public bool IsDaubShown => Daub?.GameObject.ActiveSelf == true;

    /// <summary>The called-number blink is on.</summary>
    public bool IsBlinking => blink;

    /// <summary>Waiting for the server's answer to its daub.</summary>
    public bool IsAwaitingAnswer { get; private set; }

    /// <summary>Still hears called balls and ticket freezes (until its daub is accepted).</summary>
    public bool IsListeningToBoard => listeningToBoard;

    /// <summary>The daub was accepted (or placed by a powerup): final.</summary>
    public bool IsDaubed { get; private set; }

    public TicketItem? ParentTicket => parentTicket;

    private static bool HintsOn => PlayerProfile.Instance.Level < RemoteConfigData.StopHintLevel;

    public void Init(TicketItem ticketItem, int index, string suite, int number)
    {
        parentTicket = ticketItem;
        ticketIndex = index;
        Suite = suite;
        Number = number;
        powerupType = PowerupType.None;
        wrongStriked = false;
        GameObject.Name = CellName(index, suite, number);
        if (number == -1)
        {
            if (NumberText is not null) NumberText.Value = string.Empty;
            FreeStar?.GameObject.SetActive(true);
            ShowDaub(true, animate: false);
            if (MainButton is not null) MainButton.Interactable = false;
            IsDaubed = true;
            return;
        }

        if (NumberText is not null) NumberText.Value = NumberLabels.Of(number);
        MainButton?.OnClick.AddListener(OnClick);

        // The ticket hears calls and freezes for all its cells and passes them on to those still listening.
        listeningToBoard = true;
    }

    /// <summary>The object name powerup placement looks cells up by: ticket index, letter and number.</summary>
    public static string CellName(int index, string suite, int number) => string.Concat(NumberLabels.Of(index), "_", suite, "_", NumberLabels.Of(number));

    public override void OnDestroy()
    {
        StopBoardEvents();
        StopPowerupEvents();
        MainButton?.OnClick.RemoveListener(OnClick);
    }

    /// <summary>A ball was called: called-but-undaubed cells restart their blink two seconds later.</summary>
    public void OnBingoBallAppear(string letter, int number)
    {
        var hints = HintsOn;
        if (hints && blink)
        {
            SetBlink(false);
        }

        if (isOut)
        {
            if (hints) StartBlinkDelay();
            return;
        }

        if (letter == Suite && number == Number)
        {
            if (hints)
            {
                Log.Info($"Blink {Suite}_{Number}");
                isOut = true;
                StartBlinkDelay();
            }

            parentTicket?.RemoveFromEmptyList(this);
        }
    }

    /// <summary>A tap: clears a refused mark, or daubs and asks the server.</summary>
    public void OnClick()
    {
        if (wrongStriked)
        {
            wrongStriked = false;
            ShowDaub(false, animate: false);
            return;
        }

        if (IsAwaitingAnswer || IsDaubed)
        {
            return;
        }

        ShowDaub(true, animate: true);
        if (MainButton is not null) MainButton.Interactable = false;
        IsAwaitingAnswer = true;
        SoundController.Instance?.PlaySfx(SoundCatalogue.Daub);
        if (parentTicket?.Answers is { } answers)
        {
            answers.RequestStrike(this, ticketIndex, Suite, Number, false);
        }
        else
        {
            ServerEventManager.TriggerStrikeRequestEvent(ticketIndex, Suite, Number, false);
        }

        if (blink) SetBlink(false);
    }

    /// <summary>Same as a tap.</summary>
    public void AutoDaub() => OnClick();

    /// <summary>The server's answer to this cell's daub.</summary>
    public void OnStrikeResult(bool success, bool isBingoHintActive)
    {
        if (!IsAwaitingAnswer)
        {
            return;
        }

        IsAwaitingAnswer = false;
        if (!success)
        {
            wrongStriked = true;
            if (MainButton is not null) MainButton.Interactable = true;
            if (Daub is not null)
            {
                Daub.Color = MatchLook.WrongDaub;
            }

            Daub?.Transform.TweenShakePosition(MatchLook.ShakeTime, MatchLook.ShakeStrength, 14);
            SoundController.Instance?.PlaySfx(SoundCatalogue.WrongDaub);
            return;
        }

        Log.Info(PowerupLogLines.TypeOnTicket(powerupType));
        IsDaubed = true;
        StopBoardEvents();
        AnimationEventManager.TriggerShowAnimationEvent(AnimationType.DAUB, Transform.Position);
        switch (powerupType)
        {
            case PowerupType.DoubleXP:
            case PowerupType.DoubleWin:
                Daub2XElement(true);
                Fired();
                break;
            case PowerupType.InstantBingo:
                parentTicket?.OnBingoClicked(true);
                break;
            case PowerupType.RandomDaub:
            case PowerupType.XPBag:
            case PowerupType.GiftBox:
            case PowerupType.DoubleDaub:
                PowerupIcon?.GameObject.SetActive(false);
                Fired();
                break;
        }

        RecordStrike();
    }

    public void OnTicketFreeze(int index, bool isFreeze)
    {
        if (index != ticketIndex)
        {
            return;
        }

        freeze = isFreeze;
        if (isFreeze && blink) SetBlink(false);
    }

    /// <summary>Chooses this cell as a powerup target.</summary>
    public BingoElement PowerupRegister()
    {
        IsRegisteredForPowerup = true;
        StartPowerupEvents();
        PowerupEventManager.TriggerStateChangeEvent(PowerupState.ReadyToUse, PowerupType.None, Transform);
        return this;
    }

    public void PowerupUnRegister()
    {
        Log.Info($"Deriegister powerup: {powerupType}");
        IsRegisteredForPowerup = false;
        StopPowerupEvents();
        PowerupEventManager.TriggerStateChangeEvent(PowerupState.InActive, PowerupType.None, Transform);
    }

    public void OnPowerupStateChange(PowerupState state, PowerupType type, object? obj)
    {
        Log.Info($"Powerup state changed: {state}, type: {type}, current type: {powerupType}");
        if (state == PowerupState.Placed)
        {
            if (powerupType != PowerupType.None || NameOf(obj) != GameObject.Name)
            {
                return;
            }

            PlacePowerup(type, obj);
            if (type is not (PowerupType.DoubleXP or PowerupType.DoubleWin))
            {
                Log.Info($"### Remove powerup state change event: {GameObject.Name}, type: {type}");
                IsRegisteredForPowerup = false;
                StopPowerupEvents();
            }
        }
        else if (state == PowerupState.Fired && type is PowerupType.DoubleXP or PowerupType.DoubleWin && type == powerupType && !IsDaubed)
        {
            Daub2XElement(false);
        }
    }

    /// <summary>Puts a placed powerup on the cell; daubing powerups strike it at once.</summary>
    public void PlacePowerup(PowerupType type, object? powerupObject)
    {
        powerupType = type;
        var source = powerupObject switch
        {
            GameObject gameObject => gameObject,
            Component component => component.GameObject,
            _ => null,
        };
        Log.Info($"Placed powerup: {source?.Name}");
        var sourceImage = source?.GetComponent<Image>();
        if (PowerupIcon is not null)
        {
            PowerupIcon.GameObject.SetActive(true);
            if (sourceImage is not null) PowerupIcon.Sprite = sourceImage.Sprite;
        }

        switch (type)
        {
            case PowerupType.RandomDaub:
            case PowerupType.DoubleDaub:
                if (PowerupIcon is not null && sourceImage is not null) PowerupIcon.Color = sourceImage.Color;
                Log.Info($"## daub name: {GameObject.Name}, parent name: {GameObject.Parent?.Name}");
                var mark = source?.Find("C")?.GetComponent<Image>();
                if (Daub is not null)
                {
                    if (mark is not null)
                    {
                        Daub.Sprite = mark.Sprite;
                        Daub.Color = mark.Color;
                    }

                    Daub.Transform.LocalScale = new Vector2(0.9f, 0.9f);
                }

                ShowDaub(true, animate: false);
                if (MainButton is not null) MainButton.Interactable = false;
                IsAwaitingAnswer = false;
                IsDaubed = true;
                StopBoardEvents();
                SendPowerupStrike();
                parentTicket?.BingoElementStriked(this);
                break;
            case PowerupType.DoubleXP:
            case PowerupType.DoubleWin:
                if (PowerupIcon is not null) PowerupIcon.Color = engine.rendering.Color.White with { A = 0.9f };
                break;
            case PowerupType.InstantBingo:
                if (PowerupIcon is not null) PowerupIcon.Color = engine.rendering.Color.White;
                PowerupIcon?.Transform.TweenPunchScale(new Vector2(0.25f), 0.6f);
                break;
        }
    }

    /// <summary>A double powerup went off: on this cell by its own daub, or on a sibling cell that daubs this one at once.</summary>
    public void Daub2XElement(bool firedByThis)
    {
        if (firedByThis)
        {
            ShowDaub(false, animate: false);
        }
        else
        {
            StopBoardEvents();
            IsAwaitingAnswer = false;
            IsDaubed = true;
            SendPowerupStrike();
            parentTicket?.BingoElementStriked(this);
            if (blink) SetBlink(false);
        }

        StopPowerupEvents();
        if (MainButton is not null) MainButton.Interactable = false;
        if (NumberText is not null) NumberText.Value = string.Empty;
        PowerupIcon?.Transform.TweenPunchScale(new Vector2(0.3f), 0.5f);
        IsRegisteredForPowerup = false;
    }

    private void SendPowerupStrike()
    {
        if (parentTicket?.Answers is { } answers)
        {
            // Nobody needs this answer, but it takes its turn so later answers reach their own cells.
            answers.RequestStrike(null, ticketIndex, Suite, Number, true);
        }
        else
        {
            ServerEventManager.TriggerStrikeRequestEvent(ticketIndex, Suite, Number, true);
        }
    }

    private void Fired()
    {
        Log.Info($"Fired powerup on ticket: {powerupType}");
        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Fired, powerupType, GameObject);
    }

    private void RecordStrike()
    {
        if (parentTicket is { IsBingoSequenceDone: false })
        {
            parentTicket.BingoElementStriked(this);
        }
    }

    private void ShowDaub(bool show, bool animate)
    {
        click = show;
        if (Daub is null)
        {
            return;
        }

        Daub.Color = MatchLook.DaubMark;
        Daub.GameObject.SetActive(show);
        DaubMotion?.Stop();
        if (show && animate && DaubMotion is not null)
        {
            // A small punch: up a quarter, then back.
            Daub.Transform.LocalScale = new Vector2(0.6f);
            DaubMotion.Add(MotionKind.Scale, new Vector2(0.4f + MatchLook.DaubPunch), MatchLook.DaubPunchTime * 0.4f, Ease.OutQuad);
            DaubMotion.Add(MotionKind.Scale, new Vector2(-MatchLook.DaubPunch), MatchLook.DaubPunchTime * 0.6f, Ease.InOutQuad, delay: MatchLook.DaubPunchTime * 0.4f);
        }
        else if (Daub.Transform.LocalScale.X < 0.89f || Daub.Transform.LocalScale.X > 1.01f)
        {
            Daub.Transform.LocalScale = Vector2.One;
        }

        if (!show)
        {
            // A shake may have been stopped half-way.
            Daub.Transform.KillTweens();
            Daub.Transform.LocalPosition = Vector2.Zero;
        }
    }

    private void StartBlinkDelay() => blinkAt = Time.SecondsAsDouble + delayInBlink;

    public override void Update()
    {
        if (blinkAt >= 0.0 && Time.SecondsAsDouble >= blinkAt - 1e-6)
        {
            blinkAt = -1.0;
            if (!click && !freeze)
            {
                SetBlink(true);
            }
        }
    }

    // Like a stopped coroutine, a pending blink does not outlive the cell going inactive.
    public override void OnDisable() => blinkAt = -1.0;

    private void SetBlink(bool on)
    {
        blink = on;
        StopCoroutine(blinkFlash);
        blinkFlash = null;
        HintRing?.GameObject.SetActive(on);
        if (on && HintRing is not null)
        {
            blinkFlash = StartCoroutine(Flash());
        }
    }

    // The ring flashes in steps rather than a smooth pulse, so a buffered ticket redraws twice a second, not every frame.
    private IEnumerator Flash()
    {
        var lit = true;
        while (true)
        {
            yield return BlinkFlash;
            lit = !lit;
            if (HintRing is not null) HintRing.Alpha = lit ? 1f : 0.35f;
        }
    }

    private void StopBoardEvents() => listeningToBoard = false;

    private void StartPowerupEvents()
    {
        if (!listeningToPowerups)
        {
            listeningToPowerups = true;
            PowerupEventManager.AddStateChangeEvent(OnPowerupStateChange);
        }
    }

    private void StopPowerupEvents()
    {
        if (listeningToPowerups)
        {
            listeningToPowerups = false;
            PowerupEventManager.RemoveStateChangeEvent(OnPowerupStateChange);
        }
    }

    private static string? NameOf(object? obj) => obj switch
    {
        GameObject gameObject => gameObject.Name,
        Component component => component.GameObject.Name,
        Transform transform => transform.GameObject.Name,
        _ => null,
    };
}
