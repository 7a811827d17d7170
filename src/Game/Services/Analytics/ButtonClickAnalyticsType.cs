namespace helper.firebase;

/// <summary>What a press of an analysed button reports: the event is the member's name (None sends nothing).</summary>
public enum ButtonClickAnalyticsType
{
    None = 0,
    OpenProfile = 1,
    OpenEditProfile = 2,
    OpenSettings = 3,
    OpenGemShop = 4,
    OpenCreditShop = 5,
    OpenPowerupShop = 6,
    TabGemShop = 7,
    TabCreditShop = 8,
    TabPowerupShop = 9,
    OpenSpinWheel = 12,
    CloseSpinWheel = 13,
    OpenDailyBonus = 14,
    CloseDailyBonus = 15,
    OpenHelp = 16,
    OpenFreeCredits = 17,
    CloseFreeCredits = 18,
    UpdateNow = 19,
    UpdateLater = 20,
    CloseWelcomeBack = 21,
    OpenAchievements = 22,
    OpenPrivacyPolicy = 23,
}
