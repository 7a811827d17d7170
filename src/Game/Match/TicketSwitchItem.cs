/*
 * Keeps a row of numbered tabs in step through a shared event, with no references between the
 * tabs. Init names the object after its number, and that name is the tab's identity: a click
 * raises the ticket switch event with it, and a tab hearing the event lights or dims by comparing
 * the name with its own. Start must have run for a tab to hear the others, and the end of the
 * match destroys it.
 */
using engine;
using engine.rendering;
using engine.ui;

namespace veltrane.tambola;

/// <summary>A numbered tab of the preview panel: the active one is lit and cannot be pressed; pressing another switches the tickets.</summary>
public sealed class TicketSwitchItem : Component
{
    public Image? Bg { get; set; }

    public Text? Label { get; set; }

    public Button? Button { get; set; }

    public Color activeColor { get; set; } = veltrane.ui.Theme.Accent;

    public Color deactiveColor { get; set; } = veltrane.ui.Theme.PanelLight;

    public Color activeLabelColor { get; set; } = veltrane.ui.Theme.TextDark;

    public Color deactiveLabelColor { get; set; } = veltrane.ui.Theme.Text;

    /// <summary>Whether this tab is the lit one.</summary>
    public bool IsActive { get; private set; }

    public override void Start()
    {
        GameEventManager.AddTicketSwitchEvent(OnSwitchTicket);
        GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);
    }

    public override void OnDestroy()
    {
        GameEventManager.RemoveTicketSwitchEvent(OnSwitchTicket);
        GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);
        Button?.OnClick.RemoveListener(OnClick);
    }

    public void Init(int index)
    {
        GameObject.Name = NumberLabels.Of(index);
        if (Label is not null) Label.Value = NumberLabels.Of(index);
        Button?.OnClick.AddListener(OnClick);
        Apply(index == 1);
    }

    /// <summary>Lights or dims the tab; dimming a tab that can already be pressed changes nothing.</summary>
    public void Activate(bool enable)
    {
        // Apply keeps Interactable the opposite of lit, so a pressable tab is already dim and
        // needs no repaint. With no button the test fails and Apply runs.
        if (Button is { Interactable: true } && !enable)
        {
            return;
        }

        Apply(enable);
    }

    public void OnClick()
    {
        // Lights this tab before telling the others. The event comes back here as well, but the
        // name matches, so the tab is merely lit a second time.
        Activate(true);
        GameEventManager.TriggerTicketSwitchEvent(GameObject.Name);
    }

    public void OnSwitchTicket(string switchName) => Activate(switchName == GameObject.Name);

    public void DestroyItem() => GameObject.Destroy(GameObject);

    private void OnPlayerStateChange(PlayerState state)
    {
        if (state == PlayerState.MatchEnd)
        {
            DestroyItem();
        }
    }

    private void Apply(bool active)
    {
        IsActive = active;
        if (Bg is not null) Bg.Color = active ? activeColor : deactiveColor;
        if (Label is not null) Label.Color = active ? activeLabelColor : deactiveLabelColor;
        if (Button is not null) Button.Interactable = !active;
    }
}
