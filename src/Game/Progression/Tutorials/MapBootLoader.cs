using engine;

namespace veltrane.tambola;

/// <summary>Starts the map scene's tutorial for a new player.</summary>
public sealed class MapBootLoader : Component
{
    public GameObject? tutorialController;

    public override void Start()
    {
        var profile = PlayerProfile.Instance;
        if (profile.IsGameLoaded)
        {
            Boot();
            return;
        }

        GameEventManager.AddPlayerProfileLoadedEvent(OnProfileLoaded);
    }

    public override void OnDestroy() => GameEventManager.RemovePlayerProfileLoadedEvent(OnProfileLoaded);

    private void OnProfileLoaded()
    {
        GameEventManager.RemovePlayerProfileLoadedEvent(OnProfileLoaded);
        Boot();
    }

    private void Boot()
    {
        if (PlayerProfile.Instance.IsTutorial) tutorialController?.SetActive(true);
    }
}
