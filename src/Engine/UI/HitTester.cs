/*
 * Walks the scene with a visitor and remembers the last node that catches the point; later nodes
 * are drawn on top, so the last match is the topmost. Enter computes a node's world matrix, clip
 * and blocked state from its parent's, tests the node, then pushes the results for its children.
 * Exit pops them. The four arrays form one stack indexed by depth, where entry depth - 1 belongs
 * to the parent.
 */
using System.Numerics;
using engine.rendering;

namespace engine.ui;

/// <summary>Finds the topmost pointer-catching graphic at a point by walking the scene in draw order.</summary>
internal sealed class HitTester
{
    private Matrix3x2[] worlds = new Matrix3x2[32];
    private Rect[] clips = new Rect[32];
    private bool[] blocked = new bool[32];
    private bool[] clipped = new bool[32];
    private int depth;
    private Vector2 point;
    private GameObject? hit;

    public GameObject? Run(SceneManager scenes, Vector2 canvasPoint)
    {
        // Resets what the previous run left behind, as the fields and the grown arrays are reused
        // between runs.
        depth = 0;
        hit = null;
        point = canvasPoint;
        var visitor = new Visitor(this);
        scenes.Visit(ref visitor);
        return hit;
    }

    private bool Enter(GameObject node)
    {
        // The arrays share one index and so must grow together, for example from 32 to 64.
        if (depth == worlds.Length)
        {
            Array.Resize(ref worlds, depth * 2);
            Array.Resize(ref clips, depth * 2);
            Array.Resize(ref blocked, depth * 2);
            Array.Resize(ref clipped, depth * 2);
        }

        var transform = node.Transform;
        // The local matrix comes first: System.Numerics transforms row vectors, so the left factor
        // is applied before the parent's.
        var world = depth > 0 ? transform.LocalMatrix * worlds[depth - 1] : transform.LocalMatrix;
        var hasClip = depth > 0 && clipped[depth - 1];
        var clip = hasClip ? clips[depth - 1] : default;
        var isBlocked = depth > 0 && blocked[depth - 1];
        var masks = false;

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            if (component is CanvasGroup group)
            {
                // A group can only add blocking to what it inherits, unless it ignores its
                // parents. With that set and BlocksRaycasts true, its subtree catches the pointer
                // again below a click-through group.
                isBlocked = (!group.IgnoreParentGroups && isBlocked) || !group.BlocksRaycasts;
            }
            else if (component is RectMask)
            {
                masks = true;
            }
        }

        // Tested against the inherited clip only, because a mask on this node limits its children
        // and not its own graphics.
        if (!isBlocked && (!hasClip || clip.Contains(point)) && Inside(world, transform.Size, point))
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { RaycastTarget: true, IsActiveAndEnabled: true })
                {
                    hit = node;
                    break;
                }
            }
        }

        if (masks)
        {
            var bounds = CanvasSpace.BoundsOf(world, transform.Size);
            clip = hasClip ? clip.Intersect(bounds) : bounds;
            hasClip = true;
            if (!clip.Contains(point))
            {
                // The point lies outside the mask, so no descendant can be hit and the subtree is
                // skipped. Nothing has been pushed yet, so no matching Exit may follow.
                return false;
            }
        }

        worlds[depth] = world;
        clips[depth] = clip;
        blocked[depth] = isBlocked;
        clipped[depth] = hasClip;
        depth++;
        return true;
    }

    private void Exit() => depth--;

    private static bool Inside(in Matrix3x2 world, Vector2 size, Vector2 canvasPoint)
    {
        // A transform scaled to zero on an axis has no inverse and covers no area, so it counts as
        // a miss.
        if (!Matrix3x2.Invert(world, out var inverse))
        {
            return false;
        }

        var local = Vector2.Transform(CanvasSpace.CanvasToWorld(canvasPoint), inverse);
        // The rect is centred on the local origin, so half the size bounds each side, edges
        // included. The absolute values let a negative size be hit as well.
        var half = size * 0.5f;
        return MathF.Abs(local.X) <= MathF.Abs(half.X) && MathF.Abs(local.Y) <= MathF.Abs(half.Y);
    }

    /// <summary>
    /// Holds only a reference to the tester, so the depth and the hit survive even if the struct is
    /// copied.
    /// </summary>
    private readonly struct Visitor(HitTester owner) : ISceneVisitor
    {
        public bool Enter(GameObject node) => owner.Enter(node);

        public void Exit(GameObject node) => owner.Exit();
    }
}
