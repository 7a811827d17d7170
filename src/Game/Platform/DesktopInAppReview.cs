namespace veltrane.tambola;

/// <summary>The desktop has no in-app review: every request fails, so nothing is stored and the game's own prompt stands in.</summary>
public sealed class DesktopInAppReview : IInAppReview
{
    public bool RequestReviewFlow() => false;

    public bool LaunchReviewFlow() => false;
}
