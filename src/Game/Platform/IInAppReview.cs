namespace veltrane.tambola;

/// <summary>The platform's in-app review flow: asked for a flow, then launched; only success or failure is used.</summary>
public interface IInAppReview
{
    /// <summary>Asks for a review flow; false when the platform has none to give.</summary>
    bool RequestReviewFlow();

    /// <summary>Shows the flow obtained; false when it could not be shown.</summary>
    bool LaunchReviewFlow();
}
