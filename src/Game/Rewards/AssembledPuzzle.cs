using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>A finished map puzzle: every unlocked piece of the current map laid edge to edge in its 3 x 2 or 4 x 3 grid.</summary>
public sealed class AssembledPuzzle : Component
{
#pragma warning disable IDE1006 // the scene values keep the names the rest of the game uses
    public GameObject? layout3x2;
    public Image[] slots3x2 = [];
    public GameObject? layout4x3;
    public Image[] slots4x3 = [];
#pragma warning restore IDE1006

    /// <summary>Lays out the current map's pieces; a map of another size shows nothing.</summary>
    public void Show()
    {
        var total = PlayerProfile.Instance.mapHelper?.TotalPuzzlePiece ?? 0;
        layout3x2?.SetActive(total == 6);
        layout4x3?.SetActive(total == 12);
        var slots = total == 6 ? slots3x2 : total == 12 ? slots4x3 : [];
        for (var i = 0; i < slots.Length; i++)
        {
            PuzzlePieceSprites.Show(slots[i], i, unlocked: true);
        }
    }

    /// <summary>A puzzle filling <paramref name="size"/> under <paramref name="parent"/>, pieces square and centred.</summary>
    public static AssembledPuzzle Build(GameObject parent, string name, Anchor anchor, Vector2 size, Vector2 offset = default)
    {
        var node = Ui.Node(parent, name, anchor, size, offset);
        var (layout3x2, slots3x2) = Grid(node, "Layout3x2", 3, 2, size);
        var (layout4x3, slots4x3) = Grid(node, "Layout4x3", 4, 3, size);
        return node.AddComponent<AssembledPuzzle>(p =>
        {
            p.layout3x2 = layout3x2;
            p.slots3x2 = slots3x2;
            p.layout4x3 = layout4x3;
            p.slots4x3 = slots4x3;
        });
    }

    private static (GameObject Layout, Image[] Slots) Grid(GameObject parent, string name, int columns, int rows, Vector2 size)
    {
        var piece = MathF.Min(size.X / columns, size.Y / rows);
        var layout = Ui.Node(parent, name, Anchor.Center, new Vector2(columns * piece, rows * piece));
        var slots = new Image[columns * rows];
        for (var i = 0; i < slots.Length; i++)
        {
            var offset = new Vector2(i % columns * piece, -(i / columns) * piece);
            slots[i] = Ui.Icon(layout, "Slot" + i, SpriteRef.None, Anchor.TopLeft, new Vector2(piece), Color.White, offset);
        }

        layout.SetActive(false);
        return (layout, slots);
    }
}
