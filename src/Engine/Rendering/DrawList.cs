namespace engine.rendering;

/// <summary>
/// The frame's ordered draw commands in canvas coordinates (1920 × 1080, x right, y down, top-left origin),
/// reused from frame to frame so that steady-state drawing allocates nothing.
/// </summary>
/// <remarks>
/// Commands are drawn in list order, later ones on top. Invisible draws (transparent, empty, zero-sized) are
/// dropped on entry. Clip commands nest; each push carries the clip already intersected with the enclosing one,
/// so a backend only ever sets or clears one scissor rectangle.
/// </remarks>
public sealed class DrawList
{
    private DrawCommand[] commands;
    private Rect[] clipStack;
    private int count;
    private int clipDepth;

    public DrawList(int capacity = 256)
    {
        commands = new DrawCommand[Math.Max(1, capacity)];
        clipStack = new Rect[8];
    }

    public int Count => count;

    /// <summary>The commands in draw order. Valid until the list is next changed.</summary>
    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, count);

    public ref readonly DrawCommand this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)count, nameof(index));
            return ref commands[index];
        }
    }

    /// <summary>Number of clips pushed and not yet popped.</summary>
    public int ClipDepth => clipDepth;

    /// <summary>The clip in force, if any.</summary>
    public bool TryGetClip(out Rect clip)
    {
        clip = clipDepth > 0 ? clipStack[clipDepth - 1] : default;
        return clipDepth > 0;
    }

    /// <summary>Empties the list for a new frame, keeping its storage.</summary>
    public void Clear()
    {
        count = 0;
        clipDepth = 0;
    }

    public void FillRect(Rect rect, Color color, float rotation = 0f)
    {
        var command = Base(DrawCommandKind.FillRect, rect, color, rotation);
        Add(in command);
    }

    public void RoundedRect(Rect rect, float radius, Color color, float rotation = 0f)
    {
        var command = Base(radius > 0f ? DrawCommandKind.RoundedRect : DrawCommandKind.FillRect, rect, color, rotation);
        command.Radius = MathF.Min(MathF.Max(0f, radius), MathF.Min(rect.Width, rect.Height) / 2f);
        Add(in command);
    }

    /// <summary>An outline inside the rect's edge; rounded like the panel when <paramref name="radius"/> is above 0.</summary>
    public void RectOutline(Rect rect, float thickness, Color color, float rotation = 0f, float radius = 0f)
    {
        var command = Base(DrawCommandKind.RectOutline, rect, color, rotation);
        command.Thickness = thickness;
        command.Radius = MathF.Min(MathF.Max(0f, radius), MathF.Min(rect.Width, rect.Height) / 2f);
        Add(in command);
    }

    /// <summary>Draws a sprite; <paramref name="source"/> is normalised (use <see cref="engine.rendering.Rect.Unit"/> for the whole texture).</summary>
    public void Sprite(
        SpriteRef sprite,
        Rect rect,
        Rect source,
        Color tint,
        float rotation = 0f,
        FillMethod fillMethod = FillMethod.None,
        float fillAmount = 1f,
        FillOrigin fillOrigin = FillOrigin.Left,
        bool fillClockwise = true,
        bool ellipse = false)
    {
        var command = Base(DrawCommandKind.Sprite, rect, tint, rotation);
        command.Ellipse = ellipse;
        command.Sprite = sprite;
        command.Source = source;
        var amount = Math.Clamp(fillAmount, 0f, 1f);
        command.FillMethod = amount >= 1f ? FillMethod.None : fillMethod;
        command.FillAmount = fillMethod == FillMethod.None ? 1f : amount;
        command.FillOrigin = fillOrigin;
        command.FillClockwise = fillClockwise;
        Add(in command);
    }

    public void Text(
        string? text,
        FontRef font,
        float size,
        Color color,
        Rect rect,
        TextAlignment alignment = TextAlignment.UpperLeft,
        bool wrap = false,
        float rotation = 0f,
        Color outlineColor = default,
        float outlineWidth = 0f,
        float lineSpacing = 1f)
    {
        var command = Base(DrawCommandKind.Text, rect, color, rotation);
        command.Text = text;
        command.Font = font;
        command.FontSize = size;
        command.Alignment = alignment;
        command.Wrap = wrap;
        command.OutlineColor = outlineColor;
        command.OutlineWidth = MathF.Max(0f, outlineWidth);
        command.LineSpacing = lineSpacing;
        if (size > 0f)
        {
            Add(in command);
        }
    }

    /// <summary>Clips everything that follows to <paramref name="rect"/> (within any clip already in force) until <see cref="PopClip"/>.</summary>
    public void PushClip(Rect rect)
    {
        var effective = clipDepth > 0 ? clipStack[clipDepth - 1].Intersect(rect) : rect;
        if (clipDepth == clipStack.Length)
        {
            Array.Resize(ref clipStack, clipStack.Length * 2);
        }

        clipStack[clipDepth++] = effective;
        var command = default(DrawCommand);
        command.Kind = DrawCommandKind.PushClip;
        command.Rect = effective;
        command.HasClip = true;
        Append(in command);
    }

    /// <summary>Ends the innermost clip.</summary>
    /// <exception cref="InvalidOperationException">No clip is in force.</exception>
    public void PopClip()
    {
        if (clipDepth == 0)
        {
            throw new InvalidOperationException("PopClip without a matching PushClip.");
        }

        clipDepth--;
        var command = default(DrawCommand);
        command.Kind = DrawCommandKind.PopClip;
        command.HasClip = clipDepth > 0;
        command.Rect = command.HasClip ? clipStack[clipDepth - 1] : default;
        Append(in command);
    }

    /// <summary>Starts a buffered subtree covering <paramref name="bounds"/>; see <see cref="DrawCommandKind.BeginBuffer"/>.</summary>
    public void BeginBuffer(int bufferId, Rect bounds)
    {
        var command = default(DrawCommand);
        command.Kind = DrawCommandKind.BeginBuffer;
        command.Rect = bounds;
        command.BufferId = bufferId;
        Append(in command);
    }

    public void EndBuffer(int bufferId)
    {
        var command = default(DrawCommand);
        command.Kind = DrawCommandKind.EndBuffer;
        command.BufferId = bufferId;
        Append(in command);
    }

    /// <summary>Adds a prepared command (dropped when invisible or wholly outside the clip in force).</summary>
    public void Add(in DrawCommand command)
    {
        if (command.Kind is DrawCommandKind.PushClip or DrawCommandKind.PopClip or DrawCommandKind.BeginBuffer or DrawCommandKind.EndBuffer)
        {
            throw new ArgumentException("Use PushClip/PopClip and BeginBuffer/EndBuffer for markers.", nameof(command));
        }

        if (command.IsInvisible || IsClippedAway(command))
        {
            return;
        }

        Append(in command);
    }

    private bool IsClippedAway(in DrawCommand command)
    {
        // Text may overflow its rectangle and rotated rectangles reach beyond their bounds: keep those.
        if (clipDepth == 0 || command.Rotation != 0f || command.Kind == DrawCommandKind.Text)
        {
            return false;
        }

        var clip = clipStack[clipDepth - 1];
        var rect = command.Rect;
        return rect.Right <= clip.Left || rect.Left >= clip.Right || rect.Bottom <= clip.Top || rect.Top >= clip.Bottom;
    }

    private static DrawCommand Base(DrawCommandKind kind, Rect rect, Color color, float rotation)
    {
        var command = default(DrawCommand);
        command.Kind = kind;
        command.Rect = rect;
        command.Color = color;
        command.Rotation = rotation;
        command.Source = Rect.Unit;
        command.FillAmount = 1f;
        command.LineSpacing = 1f;
        return command;
    }

    private void Append(in DrawCommand command)
    {
        if (count == commands.Length)
        {
            Array.Resize(ref commands, commands.Length * 2);
        }

        commands[count++] = command;
    }
}
