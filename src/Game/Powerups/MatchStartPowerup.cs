using System.Collections;
using engine;

namespace veltrane.tambola;

/// <summary>Puts free gift boxes and XP bags on every ticket at the start of a match, a gift box first in each of two runs.</summary>
public sealed class MatchStartPowerup : Component
{
#pragma warning disable IDE1006 // the scene values keep the names the rest of the game uses
    /// <summary>The level's drop counts.</summary>
    public LevelSettings levelHelper = new();

    /// <summary>When set, the drop counts are taken from it for the map being played at the start of each match.</summary>
    public LevelSettingsTable? levels;
#pragma warning restore IDE1006

    private Coroutine? routine;

    public override void Start() => GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);

    public override void OnDestroy() => GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);

    public void OnPlayerStateChange(PlayerState state)
    {
        if (state != PlayerState.Play)
        {
            return;
        }

        if (levels is not null)
        {
            levelHelper = levels.For(PlayerProfile.Instance.CurrentMap);
        }

        StopCoroutine(routine);
        routine = StartCoroutine(PlacePowerups());
    }

    /// <summary>The first run: from minDrop to maxDrop, both included.</summary>
    public int FirstCount() => Random.Range(levelHelper.minDrop, levelHelper.maxDrop + 1);

    /// <summary>The second run: from minDrop up to maxDrop excluded, or exactly minDrop when the two are equal.</summary>
    public int SecondCount() =>
        levelHelper.maxDrop <= levelHelper.minDrop ? levelHelper.minDrop : Random.Range(levelHelper.minDrop, levelHelper.maxDrop);

    private IEnumerator PlacePowerups()
    {
        var first = FirstCount();
        for (var i = 0; i < first; i++)
        {
            yield return Place(i);
        }

        var second = SecondCount();
        for (var i = 0; i < second; i++)
        {
            yield return Place(i);
        }
    }

    private static IEnumerator Place(int i)
    {
        yield return WaitForEndOfFrame.Instance;
        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Filled, PowerupType.None, true);
        yield return WaitForEndOfFrame.Instance;
        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Activate, i % 2 == 0 ? PowerupType.GiftBox : PowerupType.XPBag, true);
    }
}
