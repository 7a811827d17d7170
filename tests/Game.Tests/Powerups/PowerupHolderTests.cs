/*
 * Follows the powerup meter through its cycle: accepted daubs fill it, a type is drawn, the button
 * uses it, and a cooling-off period empties it again. Meter builds the holder and puts the player
 * in the Play state; the tests then raise strikes and advance the host's time so that animations
 * and timers run. The outcome is read from the holder's fields and from the powerup events, sounds
 * and popups that were recorded. The tutorial hand, the shop detour and the reset between matches
 * are covered too.
 */
using helper.firebase;
using veltrane.tambola;

namespace Game.Tests.Powerups;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters because the events go
/// through static managers.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class PowerupHolderTests : PowerupTestBase
{
    /// <summary>
    /// The profile is filled in before the meter is built, and Play is raised only after a step has
    /// let the new holder start.
    /// </summary>
    private PowerupHolder Meter(bool tutorial = false, int level = 1)
    {
        LoadPlayer((PowerupType.XPBag, 2), (PowerupType.GiftBox, 1));
        Profile.IsTutorial = tutorial;
        Profile.Level = level;
        var node = new engine.GameObject("MeterSlot", Root);
        var holder = PowerupMeter.Build(node);
        Host.Step();
        PlayerState(veltrane.tambola.PlayerState.Play);
        return holder;
    }

    private void Charge(PowerupHolder holder)
    {
        for (var i = 0; i < holder.stepsToFill; i++)
        {
            Strike(true);
        }

        // The fill is animated, so it needs time to reach the top before the button is checked or
        // pressed.
        Host.RunSeconds(1);
    }

    [Fact]
    public void Three_accepted_daubs_fill_the_meter_and_a_rejected_one_between_them_changes_nothing()
    {
        var holder = Meter();
        Strike(true);
        Host.RunSeconds(0.5);
        // One of three steps gives 0.333; the comparison rounds to three decimals.
        Assert.Equal(1f / 3f, holder.fillPowerupProgress!.FillAmount, 3);

        Strike(false);
        Host.RunSeconds(0.5);
        Assert.Equal(1f, holder.currentProfressFill);
        Assert.Equal(1f / 3f, holder.fillPowerupProgress.FillAmount, 3);
        Assert.Empty(Raised(PowerupState.Filled));

        Strike(true);
        Strike(true);
        Host.RunSeconds(1);
        Assert.Equal(1f, holder.fillPowerupProgress.FillAmount);
        var filled = Assert.Single(Raised(PowerupState.Filled));
        Assert.NotEqual(PowerupType.None, filled.Type);
        Assert.Equal(filled.Type, holder.powerupType);
        Assert.True(holder.btnUsePoweup!.Interactable);
        Assert.Equal(1, TimesPlayed(SoundCatalogue.PowerupReady));

        // A fourth daub on a full meter must not draw again: the count of Filled events stays at
        // one and only a log entry is added.
        Strike(true);
        Host.RunSeconds(0.5);
        Assert.Single(Raised(PowerupState.Filled));
        Assert.Contains(Host.LogSink.Entries, e => e.Message == "Already Filled");
    }

    [Fact]
    public void Using_takes_one_from_the_inventory_and_cools_off_for_nine_seconds_ignoring_daubs()
    {
        var holder = Meter();
        // Together with the XPBag and GiftBox from Meter, every type that can be drawn is now
        // owned, so the press uses it rather than opening the shop.
        Profile.Powerups[PowerupType.RandomDaub] = 1;
        Profile.Powerups[PowerupType.DoubleDaub] = 1;
        Profile.Powerups[PowerupType.DoubleXP] = 1;
        Profile.Powerups[PowerupType.InstantBingo] = 1;
        Profile.Powerups[PowerupType.DoubleWin] = 1;
        Charge(holder);
        var type = holder.powerupType;
        var owned = Profile.Powerups[type];

        holder.btnUsePoweup!.Press();
        Host.Step();

        Assert.Equal(owned - 1, Profile.Powerups[type]);
        Assert.Equal((PowerupState.Activate, type), Raised(PowerupState.Activate).Select(e => (e.State, e.Type)).Single());
        Assert.False(holder.btnUsePoweup.Interactable);
        Assert.True(holder.IsCooling);
        Assert.Equal(holder.coolingOffColor, holder.fillPowerupProgress!.Color);

        Strike(true);
        // Half of the nine seconds, so the bar has run down to about 0.5, compared to one decimal.
        Host.RunSeconds(4.5);
        Assert.Equal(0.5f, holder.fillPowerupProgress.FillAmount, 1);
        // The daub made while cooling was ignored, and the step count stays at full until the
        // period ends.
        Assert.Equal(holder.stepsToFill, holder.currentProfressFill);

        // 4.5 and 5 seconds make 9.5, just past the nine.
        Host.RunSeconds(5);
        Assert.False(holder.IsCooling);
        Assert.Equal(0f, holder.currentProfressFill);
        Assert.Equal(holder.fillUpColor, holder.fillPowerupProgress.Color);
        Strike(true);
        Host.RunSeconds(0.5);
        Assert.Equal(1f, holder.currentProfressFill);
    }

    [Fact]
    public void A_drawn_type_the_player_does_not_own_opens_the_shop_on_the_powerup_tab_and_keeps_the_meter_full()
    {
        var holder = Meter();
        var popups = new List<(PopupType, int)>();
        GameEventManager.AddPopupLaunchEvent((popup, tab) => popups.Add((popup, tab)));
        Profile.Powerups.Clear();
        // With nothing owned, the draw can only give a common type, and whichever it is has a
        // count of zero.
        Profile.Powerups[PowerupType.XPBag] = 0;
        Charge(holder);

        holder.btnUsePoweup!.Press();
        Host.Step();

        Assert.Equal([(PopupType.Shop, 2)], popups);
        Assert.Contains(CustomEvents, e => e.Name == "open_shop_for_powerups");
        Assert.Empty(Raised(PowerupState.Activate));
        Assert.True(holder.btnUsePoweup.Interactable);
        Assert.False(holder.IsCooling);

        // The drawn type stayed in the meter, so owning one now makes the same button activate it
        // without another charge.
        Profile.UpdatePowerup(holder.powerupType, 1);
        holder.btnUsePoweup.Press();
        Host.Step();
        Assert.Single(Raised(PowerupState.Activate));
    }

    [Fact]
    public void In_the_tutorial_the_first_charge_is_double_daub_and_the_hand_waits_until_it_is_used()
    {
        var holder = Meter(tutorial: true);
        Charge(holder);
        Assert.Equal(PowerupType.DoubleDaub, holder.powerupType);
        Host.RunSeconds(6);
        // The first tutorial charge shows no hand, even after six seconds unused.
        Assert.False(holder.tutorialHand!.ActiveSelf);

        Profile.Powerups[PowerupType.DoubleDaub] = 1;
        holder.btnUsePoweup!.Press();
        // Longer than the nine seconds of cooling, so the meter accepts daubs again for the second
        // charge.
        Host.RunSeconds(10);
        Assert.True(holder.isPowerupTutorialPlayed);

        Profile.Powerups.Clear();
        Charge(holder);
        Assert.Contains(holder.powerupType, new[] { PowerupType.RandomDaub, PowerupType.XPBag, PowerupType.GiftBox });
        Host.RunSeconds(5.5);
        // On the second charge the hand appears once the powerup has been left unused for a while,
        // and it goes away again by itself within ten more seconds.
        Assert.True(holder.tutorialHand.ActiveSelf);
        Host.RunSeconds(10);
        Assert.False(holder.tutorialHand.ActiveSelf);
    }

    [Fact]
    public void A_level_six_player_never_sees_the_hand()
    {
        var holder = Meter(level: RemoteConfigData.StopHintLevel);
        Charge(holder);
        var shown = false;
        // Looks after every single step, so even a brief appearance of the hand would be caught.
        for (var i = 0; i < 20 * 60; i++)
        {
            Host.Step();
            shown |= holder.tutorialHand!.ActiveSelf;
        }

        Assert.False(shown);
    }

    [Fact]
    public void Match_start_fills_come_with_an_empty_meter_and_are_not_offered()
    {
        var holder = Meter();
        // This Filled event carries no type and does not come from daubs, so the button must stay
        // off and the ready sound silent.
        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Filled, PowerupType.None, true);
        Host.Step();

        Assert.False(holder.btnUsePoweup!.Interactable);
        Assert.Equal(0, TimesPlayed(SoundCatalogue.PowerupReady));
    }

    [Fact]
    public void Match_end_hides_the_meter_and_the_next_match_starts_empty()
    {
        var holder = Meter();
        Charge(holder);
        PlayerState(veltrane.tambola.PlayerState.MatchEnd);
        Host.Step();
        Assert.False(holder.mainTransform!.ActiveSelf);

        PlayerState(veltrane.tambola.PlayerState.Play);
        Host.Step();
        Assert.True(holder.mainTransform.ActiveSelf);
        // The unused powerup is dropped along with the fill, so nothing carries over into the next
        // match.
        Assert.Equal((0f, 0f, PowerupType.None), (holder.currentProfressFill, holder.fillPowerupProgress!.FillAmount, holder.powerupType));
        Assert.Empty(holder.singleUsedPowerups);
        Assert.False(holder.btnUsePoweup!.Interactable);
    }
}
