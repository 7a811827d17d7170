namespace engine.ui;

/// <summary>Overrides how a layout group treats this object: a fixed preferred size, or left out of the layout.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>When true, layout groups neither place nor size this object.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>Preferred width in local units; negative means "use the object's own".</summary>
    public float PreferredWidth { get; set; } = -1f;

    /// <summary>Preferred height in local units; negative means "use the object's own".</summary>
    public float PreferredHeight { get; set; } = -1f;
}
