/*
 * Follows a reward icon from a gift to the counter it belongs to. The constructor builds a canvas,
 * the flight layer and a source item; a test then registers a target, raises the static collect
 * event and runs the host through the animation. Targets are kept in a static table, so it is
 * reset before and after each test.
 */
using System.Numerics;
using engine;
using veltrane.tambola;

namespace Game.Tests.App.Widgets;

[Collection(StaticStateCollection.Name)]
public sealed class RewardFlightsTests : StaticStateReset
{
    private readonly HeadlessHost host = new();
    private readonly GameObject root;
    private readonly GameObject item;

    public RewardFlightsTests()
    {
        RewardTargets.ResetForTests();
        root = new GameObject("Canvas", host.Context);
        // The canvas gets its size before the flight layer is built on it and before any corner is
        // worked out from it.
        root.Transform.Size = new Vector2(1920f, 1080f);
        RewardFlights.Build(root);
        item = new GameObject("Gift", root);
        item.Transform.Size = new Vector2(100f, 100f);
        item.Transform.LocalPosition = new Vector2(-300f, -200f);
        host.Step();
    }

    public override void Dispose()
    {
        host.Dispose();
        RewardTargets.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void A_reward_lands_on_its_registered_counter_and_calls_back_once_after_the_fade()
    {
        var counter = new GameObject("CreditIcon", root);
        counter.Transform.Size = new Vector2(50f, 50f);
        counter.Transform.LocalPosition = new Vector2(700f, 480f);
        RewardTargets.Register(RewardType.BINGO_CREDIT, counter.Transform);
        var done = 0;

        GameEventManager.TriggerRewardCollectAnimationEvent(RewardType.BINGO_CREDIT, item.Transform, () => done++);
        // Stops 0.1 s before the end, when the icon has arrived but has neither been removed nor
        // run its callback.
        host.RunSeconds(RewardCollectAnimation.TOTAL_TIME - 0.1);
        Assert.Equal(0, done);
        var icon = root.Find(RewardFlights.NAME + "/RewardBINGO_CREDIT")!;
        Assert.Equal(counter.Transform.Position.X, icon.Transform.Position.X, 1f);
        Assert.Equal(counter.Transform.Position.Y, icon.Transform.Position.Y, 1f);
        // The icon shrinks to the counter's size: 50 / 100 = 0.5.
        Assert.Equal(0.5f, icon.Transform.LocalScale.X, 0.01f);

        // Passes the end by 0.4 s, enough to show that the callback does not run again.
        host.RunSeconds(0.5);
        Assert.Equal(1, done);
        Assert.Null(root.Find(RewardFlights.NAME + "/RewardBINGO_CREDIT"));
    }

    [Theory]
    [InlineData(RewardType.BINGO_CREDIT, 1f)]
    [InlineData(RewardType.GEMS, 1f)]
    [InlineData(RewardType.POWERUPS, -1f)]
    public void With_no_counter_or_a_destroyed_one_a_reward_flies_to_its_corner_of_the_top_bar(RewardType type, float side)
    {
        var gone = new GameObject("Gone", root);
        RewardTargets.Register(type, gone.Transform);
        // Leaves the table with a target whose object is gone, so the destination must come from
        // the fallback corner.
        GameObject.Destroy(gone);
        host.Step();

        var (position, _) = RewardTargets.Destination(type, root.Transform);
        // A large Y means the top bar, and the sign of X tells the side: 1 for right, -1 for left.
        Assert.True(position.Y > 400f);
        Assert.Equal(side, MathF.Sign(position.X));
        var done = false;
        GameEventManager.TriggerRewardCollectAnimationEvent(type, item.Transform, () => done = true);
        host.RunSeconds(RewardCollectAnimation.TOTAL_TIME + 0.1);
        Assert.True(done);
    }
}
