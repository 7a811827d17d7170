using engine.input;

namespace engine.ui;

/// <summary>An on/off switch (checkbox, tab, radio button in a <see cref="ToggleGroup"/>); shows <see cref="Graphic"/> while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    /// <summary>Called with the new state whenever it changes.</summary>
    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The mark shown while the toggle is on (a check, a highlight).</summary>
    public Graphic? Graphic { get; set; }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The group this toggle belongs to; joining a group may switch others off.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (ReferenceEquals(group, value))
            {
                return;
            }

            group?.Unregister(this);
            group = value;
            group?.Register(this);
            if (group is not null && isOn)
            {
                group.NotifyToggleOn(this);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public override void Awake()
    {
        base.Awake();
        UpdateGraphic();
    }

    public override void OnDestroy() => Group = null;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            IsOn = !isOn;
        }
    }

    private void Set(bool value, bool notify)
    {
        // In a group that must keep one on, the toggle that is on cannot be switched off by itself.
        if (!value && isOn && group is not null && !group.AllowSwitchOff && group.IsOnlyOneOn(this))
        {
            return;
        }

        if (isOn == value)
        {
            return;
        }

        isOn = value;
        UpdateGraphic();
        if (value)
        {
            group?.NotifyToggleOn(this, notify);
        }

        if (notify)
        {
            OnValueChanged.Invoke(value, gameObject is null ? null : Log);
        }
    }

    private void UpdateGraphic()
    {
        if (Graphic is not null)
        {
            Graphic.Enabled = isOn;
        }
    }
}
