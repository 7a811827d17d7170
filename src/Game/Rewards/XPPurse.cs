/*
 * Plays one purse opening per bag as a loop between the animator and this class, then announces
 * one XP reward. Init loads the count, OnEnter starts the first opening, and each OnPurseOpen call
 * either schedules the next Open or fires the collect trigger. _count runs down during the loop,
 * while bagCount keeps the total for the payout.
 */
using engine;
using engine.audio;
using engine.ui;

namespace veltrane.tambola;

/// <summary>The XP bag panel: opens one purse per bag fired in the match, then pays their XP in one amount.</summary>
public sealed class XPPurse : GameOverCollect
{
    public const float NEXT_BAG_DELAY = 0.5f;
    public const float REOPEN_DELAY = 0.25f;

#pragma warning disable IDE1006 // the scene values keep the names the rest of the game uses
    public Prefab? xpParticleTemplate;
    public GameObject? partcilesParent;
    public Text? labelCount;
    public GameObject? purseImage;
    public AudioClip? sndOpen;
    public int _count;
    public int bagCount;
#pragma warning restore IDE1006

    public override void Init(Dictionary<string, object> param)
    {
        _count = bagCount = IntParam(param, "Count");
        ShowCount();
        base.Init(param);
    }

    public override void OnEnter()
    {
        // The first bag is taken off before it opens, so with 3 bags the label goes 3, then 2, 1,
        // 0 over three openings.
        _count--;
        Open();
    }

    public void FireParticles()
    {
        if (xpParticleTemplate is not null && partcilesParent is not null)
        {
            Instantiate(xpParticleTemplate, partcilesParent);
        }
    }

    public void OnPurseOpen()
    {
        SoundController.Instance?.PlaySfx(sndOpen);
        ShowCount();
        // Decided before the decrement below; the delayed callback testing _count itself would
        // stop one bag early.
        var last = _count <= 0;
        if (!last)
        {
            _count--;
        }

        After(NEXT_BAG_DELAY, () =>
        {
            if (last)
            {
                animator?.SetTrigger(COLLECT_TRIGGER);
                partcilesParent?.SetActive(false);
                return;
            }

            purseImage?.SetActive(false);
            After(REOPEN_DELAY, Open);
        });
    }

    public override void OnCollectDone()
    {
        base.OnCollectDone();
        // Uses bagCount because _count has been run down by now.
        Announce(EndRewardCollectType.XP, LevelHelper.GetXPBagCollectReward(bagCount, isBingoWin, Random));
    }

    private void Open()
    {
        animator?.SetTrigger(OPEN_TRIGGER);
        purseImage?.SetActive(true);
    }

    private void ShowCount()
    {
        if (labelCount is not null)
        {
            labelCount.Value = _count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
