using engine;
using engine.ui;

namespace veltrane.tambola;

/// <summary>The parts of one day of the calendar menu that change with its state.</summary>
public sealed record DailyBonusDay(
    Button Button,
    Image Background,
    Text Title,
    Image Icon,
    Image CollectIcon,
    Text Count,
    GameObject CollectedMark,
    GameObject DoneMark,
    GameObject MissedMark,
    GameObject SelectionMark);
