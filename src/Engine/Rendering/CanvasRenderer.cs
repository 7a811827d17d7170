/*
 * Walks the scene tree once per Render and writes draw, clip and buffer commands into one reused
 * list. Enter derives a node's matrix and alpha from its parent's stack slot, emits its commands
 * and stores its own slot; Exit closes what that Enter opened. Each Enter that returns true needs
 * exactly one Exit, and one that returns false needs none.
 */
using System.Numerics;
using engine.ui;

namespace engine.rendering;

/// <summary>
/// Turns the active scene tree into the frame's <see cref="DrawList"/>: parents before children, siblings in order,
/// canvas-group alpha multiplied down the tree, masks as clip push/pop. Allocation-free in steady state.
/// </summary>
public sealed class CanvasRenderer
{
    private readonly EngineContext context;
    /// <summary>
    /// Four parallel stacks share the index depth: slot depth - 1 belongs to the parent, so they
    /// must grow together.
    /// </summary>
    private Matrix3x2[] worlds = new Matrix3x2[32];
    private float[] alphas = new float[32];
    private bool[] clips = new bool[32];
    private int[] buffers = new int[32];
    private int depth;
    /// <summary>
    /// Id of the buffer being recorded, or 0 for none; BufferedContainer ids start at 1.
    /// </summary>
    private int openBuffer;
    private ITextMeasurer measurer = HeadlessTextMeasurer.Instance;

    public CanvasRenderer(EngineContext context, DrawList? drawList = null)
    {
        this.context = context ?? throw new ArgumentNullException(nameof(context));
        DrawList = drawList ?? new DrawList();
    }

    /// <summary>The list filled by the last <see cref="Render"/>.</summary>
    public DrawList DrawList { get; }

    /// <summary>Clears the draw list and fills it from the loaded scenes.</summary>
    public DrawList Render()
    {
        DrawList.Clear();
        // Clears what a walk cut short by an exception may have left behind.
        depth = 0;
        openBuffer = 0;
        measurer = UISystem.Of(context).TextMeasurer;
        var visitor = new Visitor(this);
        context.Scenes.Visit(ref visitor);
        while (DrawList.ClipDepth > 0)
        {
            DrawList.PopClip();
        }

        // The keyboard focus ring goes over everything, popups included.
        engine.input.FocusNavigator.Find(context)?.DrawRing(DrawList);

        return DrawList;
    }

    private bool Enter(GameObject node)
    {
        if (depth == worlds.Length)
        {
            Array.Resize(ref worlds, depth * 2);
            Array.Resize(ref alphas, depth * 2);
            Array.Resize(ref clips, depth * 2);
            Array.Resize(ref buffers, depth * 2);
        }

        var transform = node.Transform;
        // Local comes first because vectors multiply from the left: a child at x = 10 under a
        // parent scaled by 2 and moved by 100 lands at 120.
        var world = depth > 0 ? transform.LocalMatrix * worlds[depth - 1] : transform.LocalMatrix;
        var alpha = depth > 0 ? alphas[depth - 1] : 1f;
        var masks = false;
        var hideGraphics = false;
        BufferedContainer? buffered = null;

        var components = node.Components;
        // Settings are gathered before drawing, so a CanvasGroup also affects drawables listed
        // ahead of it.
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            switch (component)
            {
                case CanvasGroup group:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    break;
                case Mask mask:
                    masks = true;
                    hideGraphics = !mask.ShowMaskGraphic;
                    break;
                case RectMask:
                    masks = true;
                    break;
                case BufferedContainer container:
                    buffered = container;
                    break;
            }
        }

        // An invisible or flattened subtree draws nothing.
        if (alpha <= 0f || transform.LocalScale.X == 0f || transform.LocalScale.Y == 0f)
        {
            // Leaves before any push, so there is nothing for Exit to undo.
            return false;
        }

        var bufferId = 0;
        // A container inside an open buffer keeps id 0, so its Exit won't close the outer one.
        if (buffered is not null && openBuffer == 0)
        {
            bufferId = buffered.BufferId;
            openBuffer = bufferId;
            // Doubled because the rect is centred: width 200 with margin 10 becomes 220, 10 on
            // each side.
            var margin = buffered.Margin * 2f;
            DrawList.BeginBuffer(bufferId, CanvasSpace.BoundsOf(world, transform.Size + new Vector2(margin, margin)));
        }

        var drawContext = new DrawContext(DrawList, measurer, world, transform.Size, alpha);
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IDrawable drawable && components[i].IsActiveAndEnabled && !(hideGraphics && drawable is Graphic))
            {
                // One failing component is logged and the walk goes on; commands it had already
                // added stay in the list.
                try
                {
                    drawable.Draw(in drawContext);
                }
                catch (Exception error)
                {
                    context.Log.Error($"Drawing {components[i]} failed: {error.Message}", error);
                }
            }
        }

        if (masks)
        {
            // Pushed after the node's own drawables, so the mask clips only descendants. A rotated
            // mask clips to its axis-aligned bounds.
            DrawList.PushClip(CanvasSpace.BoundsOf(world, transform.Size));
        }

        worlds[depth] = world;
        alphas[depth] = alpha;
        clips[depth] = masks;
        buffers[depth] = bufferId;
        depth++;
        return true;
    }

    private void Exit()
    {
        depth--;
        // Clip before buffer, the reverse of Enter, keeps the pairs properly nested.
        if (clips[depth])
        {
            DrawList.PopClip();
        }

        if (buffers[depth] != 0)
        {
            DrawList.EndBuffer(buffers[depth]);
            openBuffer = 0;
        }
    }

    /// <summary>
    /// Holds only the renderer reference, so copying the struct can't split the walk's state.
    /// </summary>
    private readonly struct Visitor(CanvasRenderer owner) : ISceneVisitor
    {
        public bool Enter(GameObject node) => owner.Enter(node);

        public void Exit(GameObject node) => owner.Exit();
    }
}
