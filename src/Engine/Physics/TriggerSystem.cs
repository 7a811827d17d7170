/*
 * Keeps the list of enabled colliders, which BoxCollider2D joins and leaves as it is switched on
 * and off, and turns their overlaps into enter and exit calls. Update tests the pairs that include
 * a trigger, gathers the overlapping ones in next and compares that set with touching, the result
 * of the previous pass: pairs only in next have entered, pairs only in touching have left. Enters
 * are reported at once, while exits go through a queue that Remove also fills. Pairs are stored as
 * ids, and byId holds an id only while its collider is enabled.
 */
using System.Numerics;

namespace engine.physics;

/// <summary>Finds which enabled colliders overlap once per frame (after tweens and animators) and reports pairs that start or stop overlapping.</summary>
/// <remarks>A pair is reported when at least one of its colliders is a trigger; the enabled handlers on both objects are told. Switching a collider off counts as leaving.</remarks>
public sealed class TriggerSystem
{
    private readonly EngineContext context;
    private readonly List<BoxCollider2D> colliders = new();
    private readonly List<ITriggerHandler2D> handlers = new();
    private HashSet<(int A, int B)> touching = new();
    private HashSet<(int A, int B)> next = new();
    private readonly Dictionary<int, BoxCollider2D> byId = new();
    /// <summary>
    /// Holds the colliders themselves rather than ids, because a removed collider can no longer be
    /// found in byId when its exit is delivered.
    /// </summary>
    private readonly List<(BoxCollider2D A, BoxCollider2D B)> exits = new();
    private int nextId = 1;

    internal TriggerSystem(EngineContext context)
    {
        this.context = context;
    }

    public int ColliderCount => colliders.Count;

    /// <summary>The first enabled collider containing a world point, latest added first.</summary>
    public BoxCollider2D? OverlapPoint(Vector2 worldPoint)
    {
        // Runs from the end because Add appends; a collider switched off and on again moves to the
        // end and so is tested first.
        for (var i = colliders.Count - 1; i >= 0; i--)
        {
            if (colliders[i].OverlapPoint(worldPoint))
            {
                return colliders[i];
            }
        }

        return null;
    }

    internal void Add(BoxCollider2D collider)
    {
        // Id 0 means none given yet. A collider keeps its id when it is switched off and back on.
        if (collider.id == 0)
        {
            collider.id = nextId++;
        }

        if (!byId.ContainsKey(collider.id))
        {
            colliders.Add(collider);
            byId[collider.id] = collider;
        }
    }

    internal void Remove(BoxCollider2D collider)
    {
        if (!byId.Remove(collider.id))
        {
            return;
        }

        colliders.Remove(collider);

        // Leaving the world counts as leaving every area it was in.
        foreach (var pair in touching)
        {
            if (pair.A == collider.id || pair.B == collider.id)
            {
                var other = pair.A == collider.id ? pair.B : pair.A;
                if (byId.TryGetValue(other, out var partner))
                {
                    exits.Add((collider, partner));
                }
            }
        }

        touching.RemoveWhere(pair => pair.A == collider.id || pair.B == collider.id);
        // During a frame the exits wait for a flush in Update; outside one they are reported
        // before this method returns.
        if (!context.InFrame)
        {
            FlushExits();
        }
    }

    /// <summary>The trigger stage of the frame.</summary>
    internal void Update()
    {
        FlushExits();
        next.Clear();
        Span<Vector2> a = stackalloc Vector2[4];
        Span<Vector2> b = stackalloc Vector2[4];
        for (var i = 0; i < colliders.Count; i++)
        {
            var first = colliders[i];
            first.GetWorldCorners(a);
            for (var j = i + 1; j < colliders.Count; j++)
            {
                var second = colliders[j];
                if (!first.IsTrigger && !second.IsTrigger)
                {
                    continue;
                }

                second.GetWorldCorners(b);
                if (Overlaps(a, b))
                {
                    next.Add(Key(first, second));
                }
            }
        }

        foreach (var pair in next)
        {
            // A handler called earlier in this loop may have switched a collider off, so both ids
            // are looked up again before the pair is reported.
            if (!touching.Contains(pair) && byId.TryGetValue(pair.A, out var first) && byId.TryGetValue(pair.B, out var second))
            {
                Notify(first, second, enter: true);
            }
        }

        foreach (var pair in touching)
        {
            if (!next.Contains(pair) && byId.TryGetValue(pair.A, out var first) && byId.TryGetValue(pair.B, out var second))
            {
                // Only queued here: a handler that switches a collider off makes Remove edit
                // touching, which must not happen while it is being enumerated.
                exits.Add((first, second));
            }
        }

        (touching, next) = (next, touching);
        FlushExits();
    }

    private void FlushExits()
    {
        for (var i = 0; i < exits.Count; i++)
        {
            Notify(exits[i].A, exits[i].B, enter: false);
        }

        exits.Clear();
    }

    /// <summary>
    /// Puts the smaller id first, so ids 5 and 2 give (2, 5) whichever collider comes first in the
    /// list; otherwise a change in list order would look like an exit and an enter.
    /// </summary>
    private static (int, int) Key(BoxCollider2D x, BoxCollider2D y) => x.id < y.id ? (x.id, y.id) : (y.id, x.id);

    private void Notify(BoxCollider2D first, BoxCollider2D second, bool enter)
    {
        Tell(first, second, enter);
        Tell(second, first, enter);
    }

    private void Tell(BoxCollider2D receiver, BoxCollider2D other, bool enter)
    {
        if (receiver.IsDestroyed || receiver.gameObject is null)
        {
            return;
        }

        handlers.Clear();
        receiver.GameObject.GetComponents(handlers);
        for (var i = 0; i < handlers.Count; i++)
        {
            // A switched-off object hears nothing, not even its own leaving.
            if (handlers[i] is Component { IsActiveAndEnabled: false })
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    handlers[i].OnTriggerEnter2D(other);
                }
                else
                {
                    handlers[i].OnTriggerExit2D(other);
                }
            }
            catch (Exception error)
            {
                context.Log.Error($"{handlers[i]}: a trigger handler threw {error.GetType().Name}: {error.Message}", error);
            }
        }

        handlers.Clear();
    }

    /// <summary>Separating-axis test of two convex quads.</summary>
    private static bool Overlaps(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b) => !Separated(a, b) && !Separated(b, a);

    /// <summary>
    /// Opposite edges of a transformed box are parallel, so the normals of its first two edges are
    /// enough. Overlaps calls this both ways round to cover the axes of both boxes.
    /// </summary>
    private static bool Separated(ReadOnlySpan<Vector2> shape, ReadOnlySpan<Vector2> other)
    {
        for (var edge = 0; edge < 2; edge++)
        {
            var direction = shape[edge + 1] - shape[edge];
            var axis = new Vector2(-direction.Y, direction.X);
            if (axis == Vector2.Zero)
            {
                continue;
            }

            Project(shape, axis, out var minA, out var maxA);
            Project(other, axis, out var minB, out var maxB);
            // The strict comparison counts boxes that merely touch as overlapping: for ranges 0 to
            // 4 and 4 to 6, 4 < 4 is false, so no gap is found.
            if (maxA < minB || maxB < minA)
            {
                return true;
            }
        }

        return false;
    }

    private static void Project(ReadOnlySpan<Vector2> points, Vector2 axis, out float min, out float max)
    {
        min = max = Vector2.Dot(points[0], axis);
        for (var i = 1; i < points.Length; i++)
        {
            var value = Vector2.Dot(points[i], axis);
            min = MathF.Min(min, value);
            max = MathF.Max(max, value);
        }
    }
}
