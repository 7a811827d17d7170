using engine;
using engine.ui;

namespace veltrane.tambola;

/// <summary>The complete-all row of the quests tab: its "CollectAll" button, its "Rewards" group (one icon per reward kind) and its "Completed" mark.</summary>
public sealed record CompleteAllRow(Button CollectAll, GameObject Rewards, IReadOnlyList<Image> RewardIcons, IReadOnlyList<Text> RewardCounts, GameObject Completed);
