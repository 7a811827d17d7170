using System.Numerics;
using engine;
using engine.ui;
using helper.firebase;

namespace veltrane.tambola;

/// <summary>The preview panel: the third and fourth tickets shown small in two slots, and the button that swaps them with the main pair.</summary>
public sealed class TicketSwitchController : Component
{
    public const int ticketStartIndex = 3;
    public const int ticketSpace = 2;

    /// <summary>The panel; its slots are the children "Card3" and "Card4", each with a "Holder" and a label.</summary>
    public GameObject? mainTransform { get; set; }

    /// <summary>Where numbered tabs go when they are used ("Left").</summary>
    public GameObject? tabsHolder { get; set; }

    /// <summary>Builds one numbered tab under the holder.</summary>
    public Func<GameObject, TicketSwitchItem>? switchItemTemplate { get; set; }

    /// <summary>The swap button.</summary>
    public Button? SwitchButton { get; set; }

    /// <summary>Scale of a ticket in a preview slot.</summary>
    public float PreviewScale { get; set; } = 0.3f;

    public bool isActive { get; private set; }

    /// <summary>The ticket views now in preview slots, in the order they were added.</summary>
    public List<TicketItem> tickets { get; } = new(2);

    public PlayerState playerCurrentState { get; private set; } = PlayerState.None;

    public override void Start()
    {
        ServerEventManager.AddTicketRecievedEvent(OnTicketRecieved);
        GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);
        SwitchButton?.OnClick.AddListener(SwitchTickets);
    }

    public override void OnDestroy()
    {
        ServerEventManager.RemoveTicketRecievedEvent(OnTicketRecieved);
        GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);
        SwitchButton?.OnClick.RemoveListener(SwitchTickets);
    }

    /// <summary>Puts a ticket view into the slot "Card{index + 1}", small and without its frame.</summary>
    public void AddTicket(TicketItem? ticketItem, int index)
    {
        var slot = mainTransform?.Find(SlotName(index + 1));
        if (slot is null)
        {
            Report("error_addticket_0_");
            return;
        }

        if (ticketItem is null)
        {
            Report("error_addticket_2_");
            return;
        }

        var holder = slot.Find("Holder") ?? slot;
        ticketItem.GameObject.SetParent(holder, worldPositionStays: false);
        ticketItem.Transform.LocalPosition = Vector2.Zero;
        ticketItem.ShowFrame(false);
        if (slot.Find("Label")?.GetComponent<Text>() is { } label)
        {
            label.Value = NumberLabels.Of(ticketItem.Index + 1);
        }

        ticketItem.SwitchToMain(false);
        tickets.Add(ticketItem);
    }

    /// <summary>Creates numbered tabs 1 to <paramref name="switchCount"/>; the first is lit.</summary>
    public void AddSwitches(int switchCount)
    {
        Log.Info("Ticket Switch Count: " + switchCount);
        if (tabsHolder is null || switchItemTemplate is null)
        {
            return;
        }

        for (var k = 1; k <= switchCount; k++)
        {
            switchItemTemplate(tabsHolder).Init(k);
        }
    }

    /// <summary>Shows the slots that hold a ticket and hides the empty ones.</summary>
    public void RefreshSlots()
    {
        for (var slot = ticketStartIndex; slot < ticketStartIndex + ticketSpace; slot++)
        {
            if (mainTransform?.Find(SlotName(slot)) is { } card)
            {
                var holder = card.Find("Holder");
                card.SetActive(holder is not null && holder.ChildCount > 0);
            }
        }
    }

    /// <summary>The swap button's action.</summary>
    public void SwitchTickets() => GameEventManager.TriggerTicketSwitchEvent(string.Empty);

    public void OnTicketRecieved(List<Ticket>? list)
    {
        var count = list?.Count ?? 0;
        Log.Info($"Ticket recieved, count: {count}");
        isActive = count > 2;
    }

    public void OnPlayerStateChange(PlayerState state)
    {
        playerCurrentState = state;
        if (state == PlayerState.Play)
        {
            RefreshSlots();
            mainTransform?.SetActive(isActive);
        }
        else if (state == PlayerState.MatchEnd)
        {
            Reset();
        }
    }

    public void Reset()
    {
        for (var slot = ticketStartIndex; slot < ticketStartIndex + ticketSpace; slot++)
        {
            if (mainTransform?.Find(SlotName(slot))?.Find("Label")?.GetComponent<Text>() is { } label)
            {
                label.Value = string.Empty;
            }
        }

        mainTransform?.SetActive(false);
        isActive = false;
        tickets.Clear();
    }

    private static string SlotName(int number) => string.Concat("Card", NumberLabels.Of(number));

    private void Report(string prefix) => CloudEventManager.TriggerLogCustomEvent(prefix + playerCurrentState, null);
}
