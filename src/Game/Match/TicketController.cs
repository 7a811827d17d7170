using System.Collections;
using System.Numerics;
using engine;

namespace veltrane.tambola;

/// <summary>Lays the dealt tickets out on the match screen: the first two side by side in the main area, the rest in the preview slots, and swaps them on a switch.</summary>
public sealed class TicketController : Component
{
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    /// <summary>Builds one ticket view (under no parent yet); set by the region builder.</summary>
    public Func<GameObject, TicketItem>? TicketFactory { get; set; }

    /// <summary>The main area's container.</summary>
    public GameObject? ticketsTransform { get; set; }

    /// <summary>Horizontal distance of each main ticket from the centre.</summary>
    public float ticketOffsetX { get; set; } = 310f;

    public TicketSwitchController? ticketSwitchController { get; set; }

    /// <summary>The ticket views now in the main area, in container order.</summary>
    public List<TicketItem> tickets { get; } = new(4);

    /// <summary>Pairs daub and claim answers with their requests for every ticket of the match.</summary>
    public MatchAnswers Answers { get; } = new();

    public override void Awake()
    {
        if (Screen.Width > 0 && Screen.Height > 0 && (float)Screen.Width / Screen.Height < 1.51f)
        {
            Transform.LocalScale = new Vector2(0.9f);
        }
    }

    public override void Start()
    {
        ServerEventManager.AddTicketRecievedEvent(OnTicketRecieved);
        GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);
        GameEventManager.AddTicketSwitchEvent(OnSwitchTicket);
        Answers.Listen();
    }

    public override void OnDestroy()
    {
        ServerEventManager.RemoveTicketRecievedEvent(OnTicketRecieved);
        GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);
        GameEventManager.RemoveTicketSwitchEvent(OnSwitchTicket);
        Answers.StopListening();
    }

    public void OnTicketRecieved(List<Ticket>? list)
    {
        if (list is null || list.Count == 0 || TicketFactory is null || ticketsTransform is null)
        {
            return;
        }

        // A resumed match can hand the same tickets out again; the views on screen (and their daubs) are kept.
        if (tickets.Count > 0)
        {
            Log.Info($"Tickets received again ({list.Count}) while {tickets.Count} are laid out: kept as they are");
            return;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var view = TicketFactory(GameObject);
            view.Answers = Answers;
            view.Init(list[i], i);
            if (i < 2)
            {
                var x = list.Count == 1 ? 0f : ((2 * i) - 1) * ticketOffsetX;
                view.GameObject.SetParent(ticketsTransform, worldPositionStays: false);
                view.Transform.LocalPosition = new Vector2(x, 0f);
                tickets.Add(view);
            }
            else
            {
                ticketSwitchController?.AddTicket(view, i);
            }
        }

        StartCoroutine(StartPlay());
    }

    public void OnPlayerStateChange(PlayerState state)
    {
        if (state == PlayerState.Play && ticketsTransform is not null)
        {
            ticketsTransform.Transform.LocalPosition = Vector2.Zero;
            ticketsTransform.SetActive(true);
        }
        else if (state == PlayerState.MatchEnd)
        {
            Reset();
        }
    }

    /// <summary>The previews come to the main area and the main tickets go to the preview slots.</summary>
    public void OnSwitchTicket(string nextTicket)
    {
        if (ticketSwitchController is null || ticketsTransform is null)
        {
            return;
        }

        var previews = ticketSwitchController.tickets;
        var slot = -1f;
        for (var i = 0; i < previews.Count; i++, slot += 2f)
        {
            var view = previews[i];
            view.ShowFrame(true);
            view.GameObject.SetParent(ticketsTransform, worldPositionStays: false);
            view.Transform.LocalPosition = new Vector2(slot * ticketOffsetX, 0f);
            view.SwitchToMain(true);
        }

        previews.Clear();
        for (var i = 0; i < tickets.Count; i++)
        {
            ticketSwitchController.AddTicket(tickets[i], i + 2);
        }

        tickets.Clear();
        ticketSwitchController.RefreshSlots();
        var children = ticketsTransform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GetComponent<TicketItem>() is { } item)
            {
                tickets.Add(item);
            }
        }
    }

    public void Reset()
    {
        tickets.Clear();
        Answers.Clear();
        if (ticketsTransform is null)
        {
            return;
        }

        while (ticketsTransform.ChildCount > 0)
        {
            ticketsTransform.GetChild(ticketsTransform.ChildCount - 1).SetParent(null);
        }

        ticketsTransform.SetActive(false);
    }

    private IEnumerator StartPlay()
    {
        yield return EndOfFrame;
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Play);
    }
}
