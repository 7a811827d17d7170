namespace veltrane.tambola;

/// <summary>One booked announcement of a game-over panel: what it adds to its counter and, for powerups, which ones it pays.</summary>
/// <param name="Added">What the counter and the profile gain.</param>
/// <param name="Total">The counter's amount after it.</param>
/// <param name="Doubled">True when this doubled the counter.</param>
/// <param name="PowerupType">The powerup the panel showed, or None.</param>
/// <param name="PaidPowerups">The powerups it pays, by type.</param>
public sealed record RewardEntry(EndRewardCollectType Type, int Added, int Total, bool Doubled, PowerupType PowerupType, IReadOnlyList<(PowerupType Type, int Count)> PaidPowerups);
