using System.Numerics;
using engine;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>The drawn parts of a ball: the tinted sphere, the white face with the letter and the number.</summary>
public sealed class BallFace
{
    public BallFace(CanvasGroup group, Image ball, Text suite, Text number)
    {
        Group = group;
        Ball = ball;
        Suite = suite;
        Number = number;
    }

    /// <summary>Fades the whole ball.</summary>
    public CanvasGroup Group { get; }

    public Image Ball { get; }

    public Text Suite { get; }

    public Text Number { get; }

    public GameObject GameObject => Group.GameObject;

    /// <summary>A ball of <paramref name="size"/> units under <paramref name="parent"/>: "Ball", "Suite" and "Number".</summary>
    public static BallFace Build(GameObject parent, string name, float size)
    {
        var root = new GameObject(name, parent);
        root.Transform.Size = new Vector2(size);
        var group = root.AddComponent<CanvasGroup>();
        var ball = Ui.Icon(root, "Ball", MatchLook.BallSprite, Anchor.Center, new Vector2(size), Theme.BallB);
        Ui.Panel(root, "Face", Anchor.Center, new Vector2(size * 0.62f), Theme.Card, size * 0.31f).RaycastTarget = false;
        var suite = Ui.Label(root, "Suite", string.Empty, Anchor.Center, new Vector2(size * 0.6f, size * 0.22f), size * 0.2f, Theme.CardInk, Theme.Font.Black, offset: new Vector2(0f, size * 0.17f));
        var number = Ui.Label(root, "Number", string.Empty, Anchor.Center, new Vector2(size * 0.62f, size * 0.36f), size * 0.32f, Theme.CardInk, Theme.Font.Black, offset: new Vector2(0f, -size * 0.06f));
        Ui.Icon(root, "Shine", MatchLook.BallShine, Anchor.Center, new Vector2(size), engine.rendering.Color.White);
        var face = new BallFace(group, ball, suite, number);
        root.AddComponent<PaletteBinding>(b => b.Repaint = _ => face.Repaint());
        return face;
    }

    /// <summary>Takes the colour of its letter from the palette now in use.</summary>
    public void Repaint()
    {
        if (string.IsNullOrEmpty(Suite.Value)) return;
        var color = MatchLook.LetterColor(Suite.Value) with { A = Ball.Color.A };
        Ball.Color = color;
        Suite.Color = color;
    }

    public void Show(string suite, int number, engine.rendering.Color color)
    {
        Ball.Color = color;
        Suite.Value = suite;
        Number.Value = NumberLabels.Of(number);
        Suite.Color = color;
    }
}
