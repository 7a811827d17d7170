using engine;
using engine.animation;
using engine.audio;
using engine.particles;
using engine.ui;

namespace veltrane.tambola;

/// <summary>The effect of a powerup on one cell: it lands on the cell, waits hidden and leaves when the cell fires it.</summary>
/// <remarks>Its animations call <see cref="OnEnterAnimationComplete"/>, <see cref="OnExitAnimationStart"/> and <see cref="OnExitAnimationComplete"/>.</remarks>
public sealed class PowerupAnimationItem : Component
{
    public const string CLICK_TRIGGER = "click";

#pragma warning disable IDE1006 // the scene values keep the names the rest of the game uses
    public PowerupType powerupType = PowerupType.None;
    public AudioClip? sndPlaced;
    public AudioClip? sndFired;

    /// <summary>The icon the cell takes over when the effect lands.</summary>
    public Image? spriteRenderer;
    public ParticleSystem? particles;
#pragma warning restore IDE1006

    /// <summary>A match-start powerup lands silently.</summary>
    public bool IsMatchStatePowerup { get; set; }

    public void OnEnterAnimationComplete()
    {
        Log.Info("Powerup placed: " + powerupType + ", name: " + GameObject.Name);
        if (spriteRenderer is not null)
        {
            spriteRenderer.Enabled = false;
        }

        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Placed, powerupType, GameObject);
        if (!IsMatchStatePowerup)
        {
            SoundController.Instance?.PlayPowerupPlaced(sndPlaced);
        }
    }

    public void OnExitAnimationStart()
    {
        if (spriteRenderer is not null)
        {
            spriteRenderer.Enabled = true;
        }

        if (powerupType is not (PowerupType.XPBag or PowerupType.GiftBox))
        {
            return;
        }

        SoundController.Instance?.PlaySfx(sndFired);
        if (powerupType == PowerupType.XPBag)
        {
            particles?.Play();
        }
    }

    public void OnExitAnimationComplete() => GameObject.Destroy(GameObject);

    internal Animator? Animator => GetComponent<Animator>();
}
