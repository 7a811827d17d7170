using System.Collections;
using engine;

namespace veltrane.tambola;

/// <summary>Starts the map scene's tutorial for a new player; a map opened without the splash loads the profile itself.</summary>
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
        StartCoroutine(LoadProfileWhenStartedHere());
    }

    private IEnumerator LoadProfileWhenStartedHere()
    {
        // One frame first, so the scene's persistence controller listens before the request goes out.
        yield return null;
        var profile = PlayerProfile.Instance;
        if (profile.IsGameLoaded || profile.gameInitData is not null) yield break;
        if (!profile.IsAttached) profile.Attach(Context);
        Log.Info("Map opened without the splash: loading the profile here");
        var data = GameData.Of(Context);
        // The overlay goes up first: a load that answers at once takes it down again, and the back key with it.
        GameEventManager.TriggerEnableLoadingEvent(true, LoadingType.Default);
        profile.LoadProfile(data.GameInitData, data.MapHelper);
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
