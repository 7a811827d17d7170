namespace helper.ads;

/// <summary>The ad back end chosen by remote configuration for the next start.</summary>
public enum AdsServiceType
{
    ADMOB = 0,
    TESSARO_ADS = 1,
}
