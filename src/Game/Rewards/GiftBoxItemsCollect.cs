/*
 * Draws the contents of all the match's gift boxes up front, then presents them one at a time.
 * Init fills the queues, and OnBoxOpen starts the first item after a short delay. NextItem only
 * peeks at the head and starts its animation; OnCollectDone removes that item, announces it and
 * either schedules NextItem again or ends the panel through the base class. A puzzle piece takes a
 * detour through StartPuzzlePieceCollecting, which flies it to the board first. The queues must
 * stay in step, because the kind and the reward are taken from them as a pair.
 */
using engine.audio;
using engine.tweening;
using engine.ui;

namespace veltrane.tambola;

/// <summary>The gift box panel: opens the match's gift boxes and shows and pays what each holds, one after another.</summary>
public sealed class GiftBoxItemsCollect : GameOverCollect
{
    public const string PIECE_START_TRIGGER = "puzzle_piece_start_collect";
    public const string PIECE_DONE_TRIGGER = "puzzle_piece_collect_done";
    public const string COLLECT_PARAMETER = "collect";
    public const float NEXT_ITEM_DELAY = 0.3f;
    public const float PIECE_FLY_SECONDS = 0.5f;

#pragma warning disable IDE1006 // the scene values keep the names the rest of the game uses
    public AudioClip? sndOpen;
    /// <summary>
    /// One kind per box that holds something, in the same order and number as giftBoxRewards. Its
    /// count decides whether the panel goes on or ends.
    /// </summary>
    public readonly Queue<EndRewardCollectType> endRewarCollects = new();
    public readonly Queue<GiftBoxReward> giftBoxRewards = new();
    /// <summary>
    /// Board indexes of the drawn pieces only, so it is shorter than the other two queues and is
    /// dequeued only for a PuzzlePiece item.
    /// </summary>
    public readonly Queue<int> puzzlePieceCollects = new();
    public Image? puzzlePiece;
    public Image? powerupImage;
    public Text? creditLabel;
#pragma warning restore IDE1006

    public override void Init(Dictionary<string, object> param)
    {
        base.Init(param);
        var boxes = IntParam(param, "Count");
        // A missing key or a value that is not a bool counts as no piece won.
        var pieceWon = param.TryGetValue("PuzzlePiece", out var won) && won is true;
        for (var i = 0; i < boxes; i++)
        {
            var reward = LevelHelper.GetGiftBoxReward(isBingoWin, pieceWon, Random);
            // Fields that a reward does not use hold -1 or None, so these tests find the one that
            // is set. The piece test is >= 0 because index 0 is a real piece.
            if (reward.BingoCredit > 0)
            {
                endRewarCollects.Enqueue(EndRewardCollectType.BingoCredit);
            }
            else if (reward.Powerup != PowerupType.None)
            {
                endRewarCollects.Enqueue(EndRewardCollectType.Powerup);
            }
            else if (reward.PuzzlePiece >= 0)
            {
                endRewarCollects.Enqueue(EndRewardCollectType.PuzzlePiece);
                puzzlePieceCollects.Enqueue(reward.PuzzlePiece);
                if (puzzlePiece is not null)
                {
                    PuzzlePieceSprites.Show(puzzlePiece, reward.PuzzlePiece, unlocked: true);
                    puzzlePiece.Transform.Size = PuzzlePieceSprites.NaturalSize;
                }

                // At most one piece a match: the later boxes draw as if a piece were won.
                pieceWon = true;
            }
            else
            {
                // A box without content enters neither queue, which keeps kinds and rewards
                // paired.
                continue;
            }

            giftBoxRewards.Enqueue(reward);
            Log.Info(reward.ToString());
        }
    }

    public void PlayOpenSound() => SoundController.Instance?.PlaySfx(sndOpen);

    /// <summary>
    /// With empty queues this calls the base method directly, since the override returns at once
    /// when nothing is queued and the panel would never end.
    /// </summary>
    public void OnBoxOpen()
    {
        if (endRewarCollects.Count == 0)
        {
            // No box drew anything to show: leave instead of waiting for a reward animation that never comes.
            base.OnCollectDone();
            return;
        }

        After(NEXT_ITEM_DELAY, NextItem);
    }

    /// <summary>
    /// Shows the item at the head without removing it; OnCollectDone must follow to pay it and move
    /// on.
    /// </summary>
    private void NextItem()
    {
        if (endRewarCollects.Count == 0)
        {
            return;
        }

        var kind = endRewarCollects.Peek();
        Log.Info("Item: " + kind + ", piece count: " + puzzlePieceCollects.Count);
        switch (kind)
        {
            case EndRewardCollectType.Powerup:
                var type = giftBoxRewards.Peek().Powerup;
                Log.Info("Powerup type: " + type);
                if (powerupImage is not null)
                {
                    powerupImage.Sprite = GameItemSpriteHelper.GetPowerupSprite(type);
                }

                animator?.SetInteger(COLLECT_PARAMETER, (int)kind);
                break;
            case EndRewardCollectType.PuzzlePiece:
                animator?.SetTrigger(PIECE_START_TRIGGER);
                break;
            default:
                if (creditLabel is not null)
                {
                    creditLabel.Value = "+" + giftBoxRewards.Peek().BingoCredit.ToString(System.Globalization.CultureInfo.InvariantCulture);
                }

                animator?.SetInteger(COLLECT_PARAMETER, (int)kind);
                break;
        }
    }

    /// <summary>
    /// Flies the piece to its slot, then finishes the item. Without an image, a board or a queued
    /// index it finishes immediately, so the sequence does not stall.
    /// </summary>
    public void StartPuzzlePieceCollecting()
    {
        void Arrived()
        {
            animator?.SetTrigger(PIECE_DONE_TRIGGER);
            OnCollectDone();
        }

        if (puzzlePiece is null || puzzleBoard is null || puzzlePieceCollects.Count == 0)
        {
            Arrived();
            return;
        }

        puzzlePiece.GameObject.SetActive(true);
        // Peek, not Dequeue: OnCollectDone still needs the index for its announcement.
        puzzlePiece.Transform.TweenMove(puzzleBoard.PieceDestination(puzzlePieceCollects.Peek()), PIECE_FLY_SECONDS).SetEase(Ease.InCubic).OnComplete(Arrived);
    }

    /// <summary>
    /// Pays the head item and moves on. With 5 credits and then piece 2 queued, the first call
    /// announces 5 and schedules the piece; the second announces 2 and ends the panel. A call after
    /// the last item does nothing, so nothing is paid twice then.
    /// </summary>
    public override void OnCollectDone()
    {
        if (endRewarCollects.Count == 0)
        {
            return;
        }

        var kind = endRewarCollects.Dequeue();
        var reward = giftBoxRewards.Dequeue();
        switch (kind)
        {
            case EndRewardCollectType.BingoCredit:
                Announce(kind, reward.BingoCredit);
                break;
            case EndRewardCollectType.Powerup:
                Announce(kind, 1, powerupType: reward.Powerup);
                break;
            case EndRewardCollectType.PuzzlePiece:
                Log.Info("$$ Puzzle piece deque");
                // For a piece, the count argument carries its index, not an amount.
                Announce(kind, puzzlePieceCollects.Dequeue());
                puzzlePiece?.GameObject.SetActive(false);
                break;
        }

        // Back to 0 before the next item, so that two items of the same kind in a row still change
        // the parameter.
        animator?.SetInteger(COLLECT_PARAMETER, 0);
        if (endRewarCollects.Count == 0)
        {
            Log.Info("Time to Exit");
            base.OnCollectDone();
            return;
        }

        SoundController.Instance?.PlaySfx(sndCollect);
        After(NEXT_ITEM_DELAY, NextItem);
    }
}
