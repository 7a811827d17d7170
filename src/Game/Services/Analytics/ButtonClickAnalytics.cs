using engine;
using engine.ui;
using veltrane.tambola;

namespace helper.firebase;

/// <summary>Reports every press of its button as an analytics event named after <see cref="eventType"/>, with the player's statistics.</summary>
/// <remarks>Close buttons and the update prompt's answers go without statistics.</remarks>
public sealed class ButtonClickAnalytics : Component
{
    public ButtonClickAnalyticsType eventType;
    private Button? button;

    /// <summary>Puts analytics of <paramref name="type"/> on a button.</summary>
    public static ButtonClickAnalytics Attach(Button button, ButtonClickAnalyticsType type)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.GameObject.AddComponent<ButtonClickAnalytics>(a => a.eventType = type);
    }

    public override void Start()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(OnClick);
    }

    public override void OnDestroy() => button?.OnClick.RemoveListener(OnClick);

    public void OnClick()
    {
        var name = eventType.ToString();
        Log.Info("Button analytics: " + name);
        if (eventType == ButtonClickAnalyticsType.None) return;
        bool withoutStats = GameObject.Name == "Close" || eventType is ButtonClickAnalyticsType.UpdateNow or ButtonClickAnalyticsType.UpdateLater;
        CloudEventManager.TriggerLogCustomEvent(name, withoutStats ? null : PlayerProfile.Instance.LogStats());
    }
}
