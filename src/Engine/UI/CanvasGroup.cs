using engine.tweening;

namespace engine.ui;

/// <summary>Fades, disables or makes click-through a whole subtree: its alpha multiplies every graphic below it.</summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, buttons, toggles and fields below do not react.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, the graphics below do not catch the pointer: clicks pass through to what lies under.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When true, the groups above this one have no effect on this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }
}
