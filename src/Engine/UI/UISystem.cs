using System.Numerics;
using engine.rendering;

namespace engine.ui;

/// <summary>
/// The UI services of one running game: the text measurer, the layout pass (after LateUpdate) and hit testing
/// against the drawn tree. Created on first use with <see cref="Of"/>.
/// </summary>
public sealed class UISystem
{
    private readonly EngineContext context;
    private readonly HitTester hitTester = new();
    private readonly LayoutPass layoutPass = new();

    private UISystem(EngineContext context)
    {
        this.context = context;
        context.AddPostLateUpdateStage(RunLayout);
    }

    /// <summary>Measures text for layout, carets and size fitting; the window backend installs the real font metrics.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = HeadlessTextMeasurer.Instance;

    /// <summary>
    /// How much larger than their sizes texts are drawn (1.25 for a "larger text" setting): each text grows by as
    /// much of it as still fits the room it had at its own size, and content-sized ones take the whole of it.
    /// </summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>The UI system of a game, created and hooked into its frame loop on first use.</summary>
    public static UISystem Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var system = context.GetService<UISystem>();
        if (system is null)
        {
            system = new UISystem(context);
            context.SetService(system);
        }

        return system;
    }

    /// <summary>
    /// The topmost object whose graphic catches the pointer at a canvas point (y down), in draw order, honouring
    /// masks and canvas groups that let the pointer through; null over empty space.
    /// </summary>
    public GameObject? Raycast(Vector2 canvasPoint) => hitTester.Run(context.Scenes, canvasPoint);

    /// <summary>Sizes and places everything under layout groups and size fitters now (it also runs every frame).</summary>
    public void RunLayout() => layoutPass.Run(context.Scenes, TextMeasurer);
}
