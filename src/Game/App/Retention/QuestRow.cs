using engine;
using engine.ui;

namespace veltrane.tambola;

/// <summary>The parts of one quest's row in the quests tab.</summary>
public sealed record QuestRow(
    Image Icon,
    Text Title,
    Text Description,
    Text Progress,
    Image ProgressFill,
    Button Collect,
    Image RewardIcon,
    Text RewardCount,
    GameObject CompletedMark);
