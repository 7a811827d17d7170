/*
 * Picks a tip and hides the panel in Start, then fades it in from a coroutine after SHOW_DELAY. A
 * change to the Play state stops that coroutine and destroys the whole object.
 */
using System.Collections;
using engine;
using engine.tweening;
using engine.ui;

namespace veltrane.tambola;

/// <summary>The tips panel shown while the player waits for the match: one tip picked at random, faded in half a second later.</summary>
public sealed class TipsController : Component
{
    public const float SHOW_DELAY = 0.5f;

    private Coroutine? showRoutine;

    public Text? labelTips { get; set; }

    /// <summary>
    /// Has to be filled before Start runs, since Start picks the tip; an empty list leaves
    /// CurrentTip and the label unchanged.
    /// </summary>
    public IReadOnlyList<string> tipsList { get; set; } = [];

    public CanvasGroup? Group { get; set; }

    /// <summary>The tip shown now.</summary>
    public string? CurrentTip { get; private set; }

    public override void Awake() => GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);

    public override void Start()
    {
        ChangeTip();
        if (Group is not null) Group.Alpha = 0f;
        showRoutine = StartCoroutine(ShowLater());
    }

    /// <summary>
    /// Pairs with Awake, so the event manager does not keep calling a destroyed panel.
    /// </summary>
    public override void OnDestroy() => GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);

    public void ChangeTip()
    {
        if (tipsList.Count == 0)
        {
            return;
        }

        CurrentTip = tipsList[Random.Range(0, tipsList.Count)];
        if (labelTips is not null) labelTips.Value = CurrentTip;
    }

    public void OnPlayerStateChange(PlayerState state)
    {
        if (state == PlayerState.Play)
        {
            // Stopped first so a fade still waiting out its delay does not start on a destroyed
            // object.
            StopCoroutine(showRoutine);
            GameObject.Destroy(GameObject);
        }
    }

    private IEnumerator ShowLater()
    {
        yield return new WaitForSeconds(SHOW_DELAY);
        Group?.TweenFade(1f, veltrane.ui.Theme.Motion.Normal);
    }
}
