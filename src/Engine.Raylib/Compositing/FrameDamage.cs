using engine.rendering;

namespace engine.raylib.compositing;

/// <summary>
/// What changed on screen between two frames' draw lists. The new frame's commands are matched in order with the
/// previous frame's (same content under the same clip); every command left unmatched on either side damages the
/// pixels it can touch. Outside the damage both frames draw the same commands in the same order, so those pixels
/// are already right and only the damaged rectangles need drawing again.
/// </summary>
public sealed class FrameDamage
{
    /// <summary>
    /// Damage is kept as at most this many rectangles; more are merged, cheapest first. Many small passes cost a draw
    /// call each, but merging scattered specks (a sky of twinkling stars) into strips redraws everything across them.
    /// </summary>
    public const int MaxRegions = 16;

    /// <summary>Two regions are joined at once when their union wastes no more than this many pixels.</summary>
    private const long FreeMergePixels = 4096;

    private Frame previous = new();
    private Frame current = new();
    private int[] head = new int[256];
    private int[] next = new int[256];
    private bool[] matched = new bool[256];
    private readonly List<PixelRect> regions = [];
    private bool forgetPrevious = true;

    /// <summary>The damaged rectangles of the last comparison, within the screen it was given.</summary>
    public IReadOnlyList<PixelRect> Regions => regions;

    /// <summary>Pixels covered by <see cref="Regions"/> (overlaps counted once per region).</summary>
    public long DamagedArea { get; private set; }

    /// <summary>Whether the last comparison had nothing to compare with, so the whole screen counts as damaged.</summary>
    public bool IsWhole { get; private set; }

    /// <summary>Commands of the last frame that had no match in the one before.</summary>
    public int ChangedCommands { get; private set; }

    /// <summary>Per command of the last frame: the pixels it can touch, inside its clip.</summary>
    public ReadOnlySpan<PixelRect> Bounds => current.Bounds.AsSpan(0, current.Count);

    /// <summary>Per command of the last frame: the scissor in force for it (the screen when no clip is).</summary>
    public ReadOnlySpan<PixelRect> Scissors => current.Scissors.AsSpan(0, current.Count);

    /// <summary>Makes the next comparison damage the whole screen (after a resize, or when the composed picture is gone).</summary>
    public void Invalidate() => forgetPrevious = true;

    /// <summary>Compares <paramref name="commands"/> with the frame compared last and fills <see cref="Regions"/>.</summary>
    public void Compare(ReadOnlySpan<DrawCommand> commands, CanvasViewport viewport, PixelRect screen, ICommandBounds measure)
    {
        (previous, current) = (current, previous);
        current.Fill(commands, viewport, screen);
        regions.Clear();
        DamagedArea = 0;
        ChangedCommands = 0;
        IsWhole = false;
        if (forgetPrevious)
        {
            forgetPrevious = false;
            for (var i = 0; i < current.Count; i++)
            {
                current.Measure(i, measure);
            }

            ChangedCommands = current.Count;
            IsWhole = true;
            AddDamage(screen);
            Merge();
            return;
        }

        var count = current.Count;
        var oldCount = previous.Count;
        EnsureScratch(Math.Max(count, oldCount));
        Array.Clear(matched, 0, oldCount);

        var start = 0;
        while (start < count && start < oldCount && Same(start, start))
        {
            Carry(start, start);
            start++;
        }

        var end = count;
        var oldEnd = oldCount;
        while (end > start && oldEnd > start && Same(end - 1, oldEnd - 1))
        {
            end--;
            oldEnd--;
            Carry(end, oldEnd);
        }

        MatchMiddle(start, end, start, oldEnd, measure);
        for (var j = start; j < oldEnd; j++)
        {
            if (!matched[j])
            {
                AddDamage(previous.Bounds[j]);
            }
        }

        Merge();
    }

    /// <summary>
    /// Matches the unequal middle greedily in order: each new command takes the first unmatched equal old command after
    /// the last one taken, which keeps the matched pairs in the same order in both frames.
    /// </summary>
    private void MatchMiddle(int start, int end, int oldStart, int oldEnd, ICommandBounds measure)
    {
        if (start >= end)
        {
            return;
        }

        var mask = head.Length - 1;
        Array.Fill(head, -1);

        // Chains in ascending order: push the old commands from the back.
        for (var j = oldEnd - 1; j >= oldStart; j--)
        {
            var bucket = previous.Hashes[j] & mask;
            next[j] = head[bucket];
            head[bucket] = j;
        }

        var last = oldStart - 1;
        for (var i = start; i < end; i++)
        {
            var bucket = current.Hashes[i] & mask;

            // Old commands at or before the last match can never be taken again.
            while (head[bucket] >= 0 && head[bucket] <= last)
            {
                head[bucket] = next[head[bucket]];
            }

            var found = -1;
            for (var j = head[bucket]; j >= 0; j = next[j])
            {
                if (Same(i, j))
                {
                    found = j;
                    break;
                }
            }

            if (found >= 0)
            {
                Carry(i, found);
                last = found;
            }
            else
            {
                current.Measure(i, measure);
                ChangedCommands++;
                AddDamage(current.Bounds[i]);
            }
        }
    }

    private bool Same(int i, int j) =>
        current.Hashes[i] == previous.Hashes[j]
        && current.Commands[i].SameAs(in previous.Commands[j])
        && current.Clips[i] == previous.Clips[j];

    private void Carry(int i, int j)
    {
        matched[j] = true;
        current.Bounds[i] = previous.Bounds[j];
    }

    private void EnsureScratch(int count)
    {
        if (matched.Length < count)
        {
            matched = new bool[Math.Max(count, matched.Length * 2)];
            next = new int[matched.Length];
        }

        var buckets = head.Length;
        while (buckets < count * 2)
        {
            buckets *= 2;
        }

        if (buckets != head.Length)
        {
            head = new int[buckets];
        }
    }

    private void AddDamage(PixelRect rect)
    {
        if (rect.IsEmpty)
        {
            return;
        }

        // Neighbours and overlaps join at once; that keeps the list short before the costlier merge.
        for (var k = 0; k < regions.Count; k++)
        {
            var union = regions[k].Union(rect);
            if (union.Area <= regions[k].Area + rect.Area + FreeMergePixels)
            {
                regions[k] = union;
                return;
            }
        }

        regions.Add(rect);
        if (regions.Count > MaxRegions)
        {
            MergeCheapestPair();
        }
    }

    /// <summary>Joins regions until none overlap another and there are at most <see cref="MaxRegions"/>.</summary>
    private void Merge()
    {
        var joined = true;
        while (joined)
        {
            joined = false;
            for (var a = 0; a < regions.Count && !joined; a++)
            {
                for (var b = a + 1; b < regions.Count; b++)
                {
                    if (regions[a].Intersects(regions[b]))
                    {
                        regions[a] = regions[a].Union(regions[b]);
                        regions.RemoveAt(b);
                        joined = true;
                        break;
                    }
                }
            }
        }

        DamagedArea = 0;
        foreach (var region in regions)
        {
            DamagedArea += region.Area;
        }
    }

    private void MergeCheapestPair()
    {
        var bestA = 0;
        var bestB = 1;
        var bestWaste = long.MaxValue;
        for (var a = 0; a < regions.Count; a++)
        {
            for (var b = a + 1; b < regions.Count; b++)
            {
                var waste = regions[a].Union(regions[b]).Area - regions[a].Area - regions[b].Area;
                if (waste < bestWaste)
                {
                    bestWaste = waste;
                    bestA = a;
                    bestB = b;
                }
            }
        }

        regions[bestA] = regions[bestA].Union(regions[bestB]);
        regions.RemoveAt(bestB);
    }

    /// <summary>One frame's commands with what the comparison needs of each.</summary>
    private sealed class Frame
    {
        public DrawCommand[] Commands = new DrawCommand[256];
        public int[] Hashes = new int[256];
        public Rect?[] Clips = new Rect?[256];
        public PixelRect[] Scissors = new PixelRect[256];
        public PixelRect[] Bounds = new PixelRect[256];

        public int Count;

        public void Fill(ReadOnlySpan<DrawCommand> commands, CanvasViewport viewport, PixelRect screen)
        {
            if (Commands.Length < commands.Length)
            {
                var size = Math.Max(commands.Length, Commands.Length * 2);
                Commands = new DrawCommand[size];
                Hashes = new int[size];
                Clips = new Rect?[size];
                Scissors = new PixelRect[size];
                Bounds = new PixelRect[size];
            }

            commands.CopyTo(Commands);
            Count = commands.Length;
            Rect? clip = null;
            var scissor = screen;
            for (var i = 0; i < commands.Length; i++)
            {
                ref readonly var command = ref commands[i];
                if (command.Kind == DrawCommandKind.PushClip || (command.Kind == DrawCommandKind.PopClip && command.HasClip))
                {
                    clip = command.Rect;
                    var window = viewport.ToWindow(command.Rect);
                    scissor = PixelRect.Covering(window.X, window.Y, window.Right, window.Bottom).Intersect(screen);
                }
                else if (command.Kind == DrawCommandKind.PopClip)
                {
                    clip = null;
                    scissor = screen;
                }

                // A command is the same only under the same clip: a mask that goes away shows more of what it held.
                Clips[i] = clip;
                Scissors[i] = scissor;
                Hashes[i] = HashCode.Combine(Hash(in command), clip);
            }
        }

        /// <summary>The command's pixels inside its scissor; clips and buffer markers draw nothing themselves.</summary>
        public void Measure(int i, ICommandBounds measure)
        {
            ref readonly var command = ref Commands[i];
            Bounds[i] = command.Kind is DrawCommandKind.PushClip or DrawCommandKind.PopClip or DrawCommandKind.BeginBuffer or DrawCommandKind.EndBuffer
                ? PixelRect.Empty
                : measure.Measure(in command).Intersect(Scissors[i]);
        }

        private static int Hash(in DrawCommand c)
        {
            var hash = new HashCode();
            hash.Add(c.Kind);
            hash.Add(c.Rect);
            hash.Add(c.Rotation);
            hash.Add(c.Color);
            hash.Add(c.Sprite);
            hash.Add(c.Source);
            hash.Add(c.FillAmount);
            hash.Add(c.Radius);
            hash.Add(c.FontSize);
            if (c.Text is not null)
            {
                hash.Add(string.GetHashCode(c.Text, StringComparison.Ordinal));
            }

            return hash.ToHashCode();
        }
    }
}
