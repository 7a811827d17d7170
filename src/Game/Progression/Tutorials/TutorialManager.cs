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
        PowerupEventManager.AddStateChangeEvent(OnPowerupStateChange);
        listeningToPowerups = true;
    }

    public override void OnDestroy()
    {
        ServerEventManager.RemoveJoinRoomEvent(OnJoinRoom);
        if (listeningToPowerups) PowerupEventManager.RemoveStateChangeEvent(OnPowerupStateChange);
    }

    private void OnJoinRoom(bool success, string room)
    {
        if (success && PlayerProfile.Instance.IsTutorial) tutorialController?.SetActive(true);
    }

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
            listeningToPowerups = false;
            PowerupEventManager.RemoveStateChangeEvent(OnPowerupStateChange);
        }
    }
}
