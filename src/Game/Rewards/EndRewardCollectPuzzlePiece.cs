using System.Numerics;
using engine;
using engine.ui;
using helper.firebase;

namespace veltrane.tambola;

/// <summary>The puzzle board of the game-over screen: the current map's pieces, filled in as the panels collect them.</summary>
public sealed class EndRewardCollectPuzzlePiece : Component
{
#pragma warning disable IDE1006 // the scene values keep the names the rest of the game uses
    /// <summary>The slots of a 6-piece puzzle (3 x 2), in piece order.</summary>
    public GameObject? layout3x2;
    public Image[] slots3x2 = [];

    /// <summary>The slots of a 12-piece puzzle (4 x 3), in piece order.</summary>
    public GameObject? layout4x3;
    public Image[] slots4x3 = [];

    /// <summary>The group holding the layouts and the label.</summary>
    public GameObject? collection;
    public Text? label;
#pragma warning restore IDE1006

    private Image[] slots = [];

    public override void Awake() => GameEventManager.AddEndRewardCollectItemEvent(OnEndRewardCollectItem);

    public override void OnDestroy() => GameEventManager.RemoveEndRewardCollectItemEvent(OnEndRewardCollectItem);

    public override void OnEnable() => ShowBoard();

    public override void OnDisable()
    {
        layout3x2?.SetActive(false);
        layout4x3?.SetActive(false);
    }

    /// <summary>The world position of a slot, where panels fly their piece.</summary>
    public Vector2 PieceDestination(int index) =>
        index >= 0 && index < slots.Length ? slots[index].Transform.Position : Transform.Position;

    /// <summary>The slot images of the layout in use.</summary>
    public IReadOnlyList<Image> Slots => slots;

    public void ShowBoard()
    {
        var profile = PlayerProfile.Instance;
        var total = profile.mapHelper?.TotalPuzzlePiece ?? 0;
        layout3x2?.SetActive(total == 6);
        layout4x3?.SetActive(total == 12);
        slots = total == 6 ? slots3x2 : total == 12 ? slots4x3 : [];
        // A complete map shows every piece unlocked, in its place, like the pieces a match fills in.
        var completed = profile.IsMapPuzzleCompleted();
        collection?.SetActive(true);
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i].GameObject.SetActive(true);
            PuzzlePieceSprites.Show(slots[i], i, completed || profile.IsPuzzlePieceUnlcoked(i));
        }

        ShowLabel();
    }

    public void OnEndRewardCollectItem(EndRewardCollectType type, int count, bool isDouble, PowerupType powerupType)
    {
        if (type != EndRewardCollectType.PuzzlePiece || count < 0)
        {
            return;
        }

        var profile = PlayerProfile.Instance;
        if (count < slots.Length)
        {
            PuzzlePieceSprites.Show(slots[count], count, unlocked: true);
        }

        profile.PuzzlePieceUnlocked(count);
        ShowLabel();
        if (profile.IsMapPuzzleCompleted())
        {
            GameEventManager.TriggerPlayerUpgradeEvent(PlayerUpgradeType.MapCompleted, profile.CurrentMap);
            CloudEventManager.TriggerLogCustomEvent("AllPuzzlePiecesFound", profile.LogStats());
        }
    }

    private void ShowLabel()
    {
        if (label is not null)
        {
            var profile = PlayerProfile.Instance;
            label.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", profile.GetPuzzlePieceCollected(), profile.mapHelper?.TotalPuzzlePiece ?? 0);
        }
    }
}
