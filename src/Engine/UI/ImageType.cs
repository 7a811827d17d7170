namespace engine.ui;

/// <summary>How an image's sprite fills its rect.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rect.</summary>
    Simple = 0,

    /// <summary>A 9-slice panel: corners at their own size, edges stretched along one axis, the centre over the rest.</summary>
    Sliced = 1,
}
