using System.Numerics;
using engine;
using engine.input;
using engine.ui;

namespace Engine.Tests.UI;

/// <summary>A headless game with a full-screen root, helpers to build UI objects and to press the pointer on the canvas.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene()
    {
        Host = new HeadlessHost();
        Root = new GameObject("Canvas", Host.Context);
        Root.Transform.Size = new Vector2(1920, 1080);
    }

    public HeadlessHost Host { get; }

    public GameObject Root { get; }

    public InputQueue Queue => InputSystem.Of(Host.Context).Queue;

    /// <summary>An object centred at (x, y) world units (y up) of the given size.</summary>
    public GameObject Add(string name, GameObject? parent, float x, float y, float width, float height)
    {
        var node = new GameObject(name, parent ?? Root);
        node.Transform.LocalPosition = new Vector2(x, y);
        node.Transform.Size = new Vector2(width, height);
        return node;
    }

    public (GameObject Node, Button Button, List<string> Clicks) AddButton(string name, GameObject? parent, float x, float y, float width = 200, float height = 80, List<string>? clicks = null)
    {
        var node = Add(name, parent, x, y, width, height);
        node.AddComponent<Image>();
        var button = node.AddComponent<Button>();
        clicks ??= [];
        button.OnClick.AddListener(() => clicks.Add(name));
        return (node, button, clicks);
    }

    /// <summary>The canvas point (y down) of a world point.</summary>
    public static Vector2 Canvas(float x, float y) => new(960 + x, 540 - y);

    /// <summary>Presses as a player would: not in the moment a widget appears (see <see cref="Selectable.SETTLE_SECONDS"/>).</summary>
    public void Press(Vector2 canvas)
    {
        Host.RunSeconds(Selectable.SETTLE_SECONDS);
        Queue.Enqueue(InputEvent.PointerMove(canvas));
        Queue.Enqueue(InputEvent.PointerDown(canvas));
        Host.Step();
    }

    public void MoveTo(Vector2 canvas)
    {
        Queue.Enqueue(InputEvent.PointerMove(canvas));
        Host.Step();
    }

    public void Release(Vector2 canvas)
    {
        Queue.Enqueue(InputEvent.PointerUp(canvas));
        Host.Step();
    }

    public void Click(Vector2 canvas)
    {
        Press(canvas);
        Release(canvas);
    }

    public void Type(string text)
    {
        Queue.EnqueueText(text);
        Host.Step();
    }

    public void Key(Key key)
    {
        Queue.EnqueueKeyPress(key);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
