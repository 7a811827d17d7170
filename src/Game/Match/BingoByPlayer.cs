using engine;
using engine.rendering;
using engine.ui;
using helper.fb;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>One winner row of the bingos-left panel: rank with its suffix, name and picture; the first three ranks get the medal look.</summary>
public sealed class BingoByPlayer : Component
{
    public Image? iconImage { get; set; }

    /// <summary>The round background behind the picture.</summary>
    public Image? iconBackground { get; set; }

    public Text? iconInitial { get; set; }

    public Text? labelRank { get; set; }

    public Text? labelName { get; set; }

    public Image? bg { get; set; }

    /// <summary>Row backgrounds: ranks 1, 2 and 3, then every other rank.</summary>
    public Color[] bgColors { get; set; } = [Theme.Gold, Theme.Silver, Theme.Bronze, Theme.PanelLight];

    /// <summary>Rank text colours: the top three, then the others.</summary>
    public Color[] rankColors { get; set; } = [Theme.TextDark, Theme.Text];

    public float[] rankLabelSize { get; set; } = [Theme.FontSize.Title, Theme.FontSize.Body];

    /// <summary>Colours of the avatar catalogue, by avatar id.</summary>
    public Color[] playerIcon { get; set; } = [Theme.BallB, Theme.BallI, Theme.BallN, Theme.BallG, Theme.BallO];

    /// <summary>Longest name shown whole in a row; longer ones are cut with an ellipsis.</summary>
    public const int NAME_LENGTH = 14;

    /// <summary>A winner's name as the row shows it.</summary>
    public static string ShownName(string? name) =>
        string.IsNullOrEmpty(name) ? string.Empty : name.Length <= NAME_LENGTH ? name : string.Concat(name.AsSpan(0, NAME_LENGTH - 1), "…");

    /// <summary>"1st", "2nd", "13th": the rank and its suffix.</summary>
    public static string RankText(int rank) => Wording.Ordinal(rank);

    /// <summary>Whether a rank takes the medal look; only 1 to 3, whatever the server sends.</summary>
    public static bool IsTopRank(int rank) => rank is >= 1 and <= 3;

    public void Init(MatchPlayer player, bool isTopPlayer)
    {
        if (labelName is not null) labelName.Value = ShownName(player.UserName);
        if (labelRank is not null) labelRank.Value = RankText(player.Rank);

        // The medal colours are indexed by rank, so the look goes by the rank itself, not by the caller's flag.
        var top = isTopPlayer && IsTopRank(player.Rank);
        if (labelRank is not null)
        {
            labelRank.Color = rankColors[top ? 0 : 1];
            labelRank.FontSize = rankLabelSize[top ? 0 : 1];
            labelRank.OutlineWidth = top ? 2f : 0f;
            labelRank.OutlineColor = Theme.Card;
        }

        if (bg is not null) bg.Color = bgColors[top ? player.Rank - 1 : 3];
        if (labelName is not null) labelName.Color = top ? Theme.TextDark : Theme.Text;

        if (!string.IsNullOrEmpty(player.FbId) && iconImage is not null)
        {
            FacebookEventManager.TriggerUpdateProfilePicUpdateEvent(player.FbId, iconImage, false);
        }
        else if (playerIcon.Length > 0)
        {
            var entry = ((player.AvatarId % playerIcon.Length) + playerIcon.Length) % playerIcon.Length;
            if (iconBackground is not null) iconBackground.Color = playerIcon[entry];
        }

        if (iconInitial is not null)
        {
            iconInitial.Value = string.IsNullOrEmpty(player.UserName) ? "?" : player.UserName[..1].ToUpperInvariant();
        }
    }

    public void Remove() => GameObject.Destroy(GameObject);
}
