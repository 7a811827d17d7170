namespace helper.ads;

/// <summary>The rewarded ad placements of the game.</summary>
public enum AdsPlacementType
{
    None = 0,
    FreeCredits = 1,
    SpinWheel = 2,
    Universal = 3,
}
