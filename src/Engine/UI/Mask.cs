namespace engine.ui;

/// <summary>A rect mask that can hide its own graphic, so an invisible panel defines the clipped area.</summary>
public sealed class Mask : RectMask
{
    /// <summary>Whether this object's own image or text is drawn.</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}
