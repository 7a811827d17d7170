using System.Numerics;
using engine.input;

namespace engine.ui;

/// <summary>A pressable button: runs <see cref="OnClick"/> when clicked while interactable, with an optional scale punch.</summary>
public class Button : Selectable, IPointerClickHandler
{
    private float punchElapsed = -1f;
    private Vector2 restScale;

    public UIEvent OnClick { get; } = new();

    /// <summary>Extra scale at the peak of the click punch (0.1 = grows by 10 %); 0 turns the punch off.</summary>
    public float PunchScale { get; set; }

    /// <summary>Length of the punch in unscaled seconds.</summary>
    public float PunchDuration { get; set; } = 0.15f;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        StartPunch();
        OnClick.Invoke(Log);
    }

    /// <summary>Clicks the button from code, as the player would.</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            OnClick.Invoke(Log);
        }
    }

    public override void Update()
    {
        if (punchElapsed < 0f)
        {
            return;
        }

        punchElapsed += Time.UnscaledDeltaTime;
        var t = PunchDuration > 0f ? punchElapsed / PunchDuration : 1f;
        if (t >= 1f)
        {
            Transform.LocalScale = restScale;
            punchElapsed = -1f;
            return;
        }

        // Up and back down along a sine arch.
        Transform.LocalScale = restScale * (1f + (PunchScale * MathF.Sin(t * MathF.PI)));
    }

    public override void OnDisable()
    {
        base.OnDisable();
        if (punchElapsed >= 0f)
        {
            Transform.LocalScale = restScale;
            punchElapsed = -1f;
        }
    }

    private void StartPunch()
    {
        if (PunchScale == 0f)
        {
            return;
        }

        if (punchElapsed < 0f)
        {
            restScale = Transform.LocalScale;
        }

        punchElapsed = 0f;
    }
}
