using engine.ui;

namespace veltrane.tambola;

/// <summary>The parts of one achievement's row in the achievements tab.</summary>
public sealed record AchievementRow(
    Image Icon,
    Text Title,
    Text Progress,
    Image ProgressFill,
    Image RewardIcon,
    Text RewardCount,
    Button Collect);
