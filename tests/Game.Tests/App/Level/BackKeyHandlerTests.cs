/*
 * Checks what the Escape key, as the back key, does in different scenes. Open registers a scene
 * whose BackKeyHandler gets fake popup holders and fake dialog openers, each of which writes its
 * name to a shared list. PressBack queues the key and runs frames, and the tests compare the list
 * with the expected order of calls.
 */
using engine;
using engine.input;
using veltrane.tambola;

namespace Game.Tests.App.Level;

[Collection(StaticStateCollection.Name)]
public sealed class BackKeyHandlerTests : StaticStateReset
{
    private readonly HeadlessHost host = new();
    private readonly List<string> calls = [];

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Each answer makes one holder: true means it had a popup and closed it, false means it had
    /// nothing to close.
    /// </summary>
    private void Open(string scene, params bool[] holderAnswers)
    {
        host.Scenes.Register(scene, s => s.CreateRoot("Root").AddComponent<BackKeyHandler>(handler =>
        {
            for (var i = 0; i < holderAnswers.Length; i++)
            {
                // The lambda needs its own copy: the loop variable is shared, and by the time a
                // key is pressed it would equal the array's length and be out of range.
                var index = i;
                handler.popupHolders.Add(() =>
                {
                    calls.Add("holder" + index);
                    return holderAnswers[index];
                });
            }

            handler.openSettings = () => calls.Add("settings");
            handler.openExitDialog = () => calls.Add("exit");
        }));
        host.Scenes.LoadScene(scene);
        host.RunFrames(2);
    }

    private void PressBack()
    {
        InputSystem.Of(host.Context).Queue.EnqueueKeyPress(Key.Escape);
        host.RunFrames(2);
    }

    /// <summary>
    /// Asking stops at the first true, so with false, true, true the third holder is never called.
    /// If no holder closes anything, the scene name decides, and Splash does nothing.
    /// </summary>
    [Theory]
    [InlineData(LevelScene.Name, new[] { false, true, true }, "holder0 holder1")]
    [InlineData(LevelScene.Name, new[] { false, false }, "holder0 holder1 settings")]
    [InlineData(LevelScene.Name, new bool[0], "settings")]
    [InlineData("Map", new[] { false }, "holder0 exit")]
    [InlineData("Map", new[] { true }, "holder0")]
    [InlineData("Splash", new[] { false }, "holder0")]
    public void The_back_key_closes_the_first_holders_popup_else_the_level_opens_the_settings_and_the_map_asks_to_exit(string scene, bool[] answers, string expected)
    {
        Open(scene, answers);
        PressBack();
        Assert.Equal(expected, string.Join(' ', calls));
    }

    [Theory]
    [InlineData(LoadingType.Default)]
    [InlineData(LoadingType.Level)]
    public void Any_loading_overlay_swallows_the_back_key_until_it_is_hidden(LoadingType type)
    {
        // With no holders the settings are the only possible outcome, so an empty list means the
        // key was swallowed.
        Open(LevelScene.Name);
        GameEventManager.TriggerEnableLoadingEvent(true, type);
        PressBack();
        Assert.Empty(calls);

        GameEventManager.TriggerEnableLoadingEvent(false, type);
        PressBack();
        Assert.Equal(["settings"], calls);
    }
}
