/*
 * Shows the two tutorial screens inside the level by switching their objects on, which makes each
 * screen initialise itself. A successful room join shows the start screen, and a filled powerup
 * shows the pointer until a powerup is activated or the player has no more moves. Both depend on
 * the profile still being in its tutorial.
 */
using engine;

namespace veltrane.tambola;

/// <summary>The level's side of the tutorial: the start screen when the tutorial match is joined, and the powerup screen shown once.</summary>
public sealed class TutorialManager : Component
{
    private bool listeningToPowerups;

    public GameObject? tutorialController;
    public GameObject? powerupTutorial;
    public bool isPowerupTutorialPlayed;

    public override void Start()
    {
        ServerEventManager.AddJoinRoomEvent(OnJoinRoom);
        GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);
        PowerupEventManager.AddStateChangeEvent(OnPowerupStateChange);
        listeningToPowerups = true;
    }

    public override void OnDestroy()
    {
        ServerEventManager.RemoveJoinRoomEvent(OnJoinRoom);
        GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);
        if (listeningToPowerups) PowerupEventManager.RemoveStateChangeEvent(OnPowerupStateChange);
    }

    private void OnJoinRoom(bool success, string room)
    {
        if (success && PlayerProfile.Instance.IsTutorial) tutorialController?.SetActive(true);
    }

    // A powerup never fired before the match ended leaves no pointer over the lobby.
    private void OnPlayerStateChange(PlayerState state)
    {
        if (state == PlayerState.NoMoreMove) powerupTutorial?.SetActive(false);
    }

    /// <summary>
    /// Events whose obj is a boxed true are ignored; null and other values pass. Filled may arrive
    /// several times and just shows the pointer again, since only Activate marks the tutorial as
    /// played.
    /// </summary>
    private void OnPowerupStateChange(PowerupState state, PowerupType type, object? obj)
    {
        if (!PlayerProfile.Instance.IsTutorial || isPowerupTutorialPlayed) return;
        if (obj is true) return;
        if (state == PowerupState.Filled)
        {
            powerupTutorial?.SetActive(true);
        }
        else if (state == PowerupState.Activate)
        {
            powerupTutorial?.SetActive(false);
            isPowerupTutorialPlayed = true;
            // Cleared together with the listener, so OnDestroy does not remove it a second time.
            listeningToPowerups = false;
            PowerupEventManager.RemoveStateChangeEvent(OnPowerupStateChange);
        }
    }
}
