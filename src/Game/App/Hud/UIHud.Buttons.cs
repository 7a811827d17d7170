/*
 * Keeps the map's feature buttons and countdowns current, and switches the level scene's HUD
 * between play and the pause around matches. Update polls timers and the free credits button each
 * frame, while RefreshButtons decides on the bonus and wheel buttons when InitProfile or an
 * app-resume time result asks for it. OnPlayerStateChange serves only the level scene and consumes
 * the isLevelUp and isMapUnlocked flags that OnPlayerUpgrade sets.
 */
using System.Collections;
using engine;
using engine.ui;

namespace veltrane.tambola;

// The map's feature buttons: which show, their timers, and the level scene's match-time behaviour.
public sealed partial class UIHud
{
    public override void Update()
    {
        if (!isMapScene || !isProfileLoaded) return;
        var profile = PlayerProfile.Instance;
        if (profile.IsTutorial) return;
        ShowTimer(labelNextBonusTime, profile.NextBonusTime());
        // A ready wheel yields an empty countdown, which makes ShowTimer hide the backing.
        ShowTimer(labelNextSpinTime, isSpinWheelActive() ? string.Empty : nextSpinTime());
        if (freeCreditsBtn is not null && freeCreditsBtn.GameObject.ActiveSelf != isAdsLoaded) freeCreditsBtn.GameObject.SetActive(isAdsLoaded);
    }

    /// <summary>A countdown under its button; its backing hides while there is nothing to count.</summary>
    private static void ShowTimer(Text? label, string countdown)
    {
        if (label is null) return;
        if (countdown.Length > 0) label.Value = countdown;
        var backing = label.GameObject.Parent;
        // The comparison with zero binds first, so SetActive runs only when visibility has to
        // change. The label's parent is what hides, and the old text stays in it.
        if (backing is not null && backing.ActiveSelf != countdown.Length > 0) backing.SetActive(countdown.Length > 0);
    }

    /// <summary>Which of the daily bonus and spin wheel buttons show; none while the device clock is found wound.</summary>
    public void RefreshButtons()
    {
        var profile = PlayerProfile.Instance;
        if (profile.TimeCheat)
        {
            dailyBonusBtn?.GameObject.SetActive(false);
            spinWheenBtn?.GameObject.SetActive(false);
            return;
        }

        if (dailyBonusBtn is not null)
        {
            var show = isMapScene && !profile.IsBonusDaysOver() && !profile.IsTutorial;
            dailyBonusBtn.GameObject.SetActive(show);
            // The raw profile check is enough here because a wound clock has already returned
            // above; IsDailyBonusAvailable repeats that test for callers without this guard.
            if (show) dailyBonusBtn.GameObject.Find("Indicator")?.SetActive(profile.IsDailyBonusAvialable());
        }

        spinWheenBtn?.GameObject.SetActive(isMapScene && !profile.IsTutorial);
    }

    private IEnumerator RefreshButtonsAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        RefreshButtons();
    }

    private void OnServerTimeResult(bool isFailed, ServerTimeRequestType type, DateTime dateTime)
    {
        // The outcome and the date are not read: RefreshButtons works from the profile's own
        // state, so a failed request refreshes too.
        if (isMapScene && type == ServerTimeRequestType.APP_RESUME) RefreshButtons();
    }

    private void OnPlayerStateChange(PlayerState state)
    {
        if (isMapScene) return;
        if (state == PlayerState.Play)
        {
            mainTransform?.SetActive(false);
            gameMenu?.SetActive(true);
            return;
        }

        if (state != PlayerState.Ready) return;
        gameMenu?.SetActive(false);
        // Also turns mainTransform back on, which Play switched off.
        InitProfile();
        // Level up goes first and leaves isMapUnlocked set, so OnLevelupClose can open the map
        // menu afterwards. Each flag is cleared before its menu opens, or the next Ready would
        // show it again.
        if (isLevelUp)
        {
            isLevelUp = false;
            StartCoroutine(Open(levelUpMenu, UPGRADE_MENU_DELAY));
        }
        else if (isMapUnlocked)
        {
            isMapUnlocked = false;
            StartCoroutine(Open(mapUnlockedMenu, UPGRADE_MENU_DELAY));
        }

        if (PlayerProfile.Instance.MatchesPlayed == 1) StartCoroutine(Open(howToPlayMenu, UPGRADE_MENU_DELAY));
    }
}
