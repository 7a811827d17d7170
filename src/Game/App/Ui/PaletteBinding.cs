using engine;

namespace veltrane.ui;

/// <summary>Repaints an object's palette colours the moment the palette changes (the colour-blind-safe setting).</summary>
public sealed class PaletteBinding : Component
{
    /// <summary>Paints from the theme's palette; given the palette that was in use before.</summary>
    public Action<Palette>? Repaint { get; set; }

    public override void Awake() => Theme.PaletteChanged += OnChanged;

    public override void OnDestroy() => Theme.PaletteChanged -= OnChanged;

    private void OnChanged(Palette previous) => Repaint?.Invoke(previous);
}
