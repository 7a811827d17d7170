using engine;
using engine.tweening;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>The base of the tutorial screens: initialised when shown, entered and left through its motion, with a start button it reveals.</summary>
public abstract class TutorialController : Component
{
    public GameObject? startGameButton;

    /// <summary>The part that fades in and out; without it the screen appears and goes at once.</summary>
    public CanvasGroup? fader;

    public override void OnEnable() => OnInit();

    public abstract void OnInit();

    /// <summary>The entry motion ended.</summary>
    public abstract void OnEnter();

    /// <summary>The exit motion ended.</summary>
    public abstract void OnExit();

    public abstract void OnStartGameClick();

    /// <summary>The highlight ended: the start button shows.</summary>
    public virtual void OnHighlightDone() => startGameButton?.SetActive(true);

    /// <summary>Plays the entry motion, then <see cref="OnEnter"/>.</summary>
    protected void Enter()
    {
        if (fader is null)
        {
            OnEnter();
            return;
        }

        fader.Alpha = 0f;
        Tweens.Kill(fader);
        fader.TweenFade(1f, Theme.Motion.Normal).OnComplete(OnEnter);
    }

    /// <summary>Plays the exit motion, then <see cref="OnExit"/>.</summary>
    protected void Exit()
    {
        if (fader is null)
        {
            OnExit();
            return;
        }

        Tweens.Kill(fader);
        fader.TweenFade(0f, Theme.Motion.Normal).OnComplete(OnExit);
    }
}
