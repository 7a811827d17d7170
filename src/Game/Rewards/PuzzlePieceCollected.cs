/*
 * Shows one missing piece of the current map and flies it to the puzzle board. Init picks the
 * piece, OnEnter starts the flight, and OnCollectDone ends the panel and announces the piece.
 */
using engine.tweening;
using engine.ui;

namespace veltrane.tambola;

/// <summary>The puzzle piece panel: the piece won on a ticket flies to its slot on the board.</summary>
public sealed class PuzzlePieceCollected : GameOverCollect
{
    public const float FLY_SECONDS = 0.5f;

#pragma warning disable IDE1006 // the scene values keep the names the rest of the game uses
    /// <summary>
    /// Stays -1 when the map has no missing piece; then no picture is set and nothing is announced.
    /// </summary>
    public int _index = -1;
    public Image? puzzlePiece;
#pragma warning restore IDE1006

    public override void Init(Dictionary<string, object> param)
    {
        _index = PlayerProfile.Instance.GetRandomPuzzlePiece();
        if (puzzlePiece is not null && _index >= 0)
        {
            PuzzlePieceSprites.Show(puzzlePiece, _index, unlocked: true);
            puzzlePiece.Transform.Size = PuzzlePieceSprites.NaturalSize;
        }

        base.Init(param);
    }

    /// <summary>
    /// Without an image or a board there is no flight to wait for, so the panel finishes at once.
    /// </summary>
    public override void OnEnter()
    {
        if (puzzlePiece is null || puzzleBoard is null)
        {
            OnCollectDone();
            return;
        }

        puzzlePiece.Transform.TweenMove(puzzleBoard.PieceDestination(_index), FLY_SECONDS).SetEase(Ease.InCubic).OnComplete(OnCollectDone);
    }

    public override void OnCollectDone()
    {
        base.OnCollectDone();
        puzzlePiece?.GameObject.SetActive(false);
        if (_index >= 0)
        {
            Announce(EndRewardCollectType.PuzzlePiece, _index);
        }
    }
}
