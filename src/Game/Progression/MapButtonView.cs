using engine;
using engine.ui;

namespace veltrane.tambola;

/// <summary>The parts of one map button on the map screen that change with its lock state.</summary>
public sealed record MapButtonView(
    Button Button,
    GameObject UnlockedIcon,
    GameObject LockedIcon,
    Text PuzzleCounter,
    Text LockLabel,
    Image IconBackground,
    Image Ring,
    Text Title);
