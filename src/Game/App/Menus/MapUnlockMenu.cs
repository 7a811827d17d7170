/*
 * Shows the newly unlocked map each time the menu is enabled and takes the player to it on Play
 * Now. Both steps read MapUnlocked from the profile, so the menu keeps no map number of its own.
 */
using engine;
using engine.ui;

namespace veltrane.tambola;

/// <summary>The map-unlocked menu: the new map's picture, and Play Now, which makes it the current map and opens the map scene.</summary>
public sealed class MapUnlockMenu : Component
{
    public const string MAP_SCENE = "Map";

    public Image? popupPicture;
    public Text? labelTitle;
    public Button? btnPlayNow;
    public LevelProperty levelProperty = LevelProperty.Shared;

    public override void Awake() => btnPlayNow?.OnClick.AddListener(OnPlayNowClick);

    public override void OnDestroy() => btnPlayNow?.OnClick.RemoveListener(OnPlayNowClick);

    public override void OnEnable()
    {
        var map = PlayerProfile.Instance.MapUnlocked;
        if (popupPicture is not null) popupPicture.Sprite = levelProperty.GetPopupBackground(map);
        if (labelTitle is not null) labelTitle.Value = "MAP " + map + " IS OPEN!";
        if (btnPlayNow is not null) btnPlayNow.Interactable = true;
        SoundController.Instance?.PlaySfx(SoundCatalogue.MapUnlock);
    }

    public void OnPlayNowClick()
    {
        // Once a click has been handled the button stays disabled until the next OnEnable, so a
        // second click does nothing.
        if (btnPlayNow is { Interactable: false }) return;
        var profile = PlayerProfile.Instance;
        // The map is selected before the scene load is requested, so the choice is already made
        // when the map scene opens.
        profile.MapSelected(profile.MapUnlocked);
        if (btnPlayNow is not null) btnPlayNow.Interactable = false;
        Scenes.LoadScene(MAP_SCENE);
    }
}
