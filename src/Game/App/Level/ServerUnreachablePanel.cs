/*
 * Builds a modal card that stays hidden until the server event reports UNREACHABLE. Build lays out
 * the nodes and hands them to the component; Start then hooks the server event and both buttons,
 * and OnDestroy unhooks the same three. Each button hides the card first, then either loads the
 * level scene or sends the player back to the map.
 */
using System.Numerics;
using engine;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Tells the player the game server cannot be reached, with a retry (the level again) and the way back to the map.</summary>
public sealed class ServerUnreachablePanel : Component
{
    public const string TITLE = "CAN'T REACH THE SERVER";
    public const string MESSAGE = "The game server is not answering. Check your connection, then try again.";

    public static readonly Vector2 CardSize = new(900f, 460f);

    /// <summary>
    /// Holds the cover that is shown and hidden, not the node that carries this component.
    /// </summary>
    public GameObject? panel;
    public Button? btnRetry;
    public Button? btnMap;

    /// <summary>The hidden panel over <paramref name="root"/> (the level), above its loading overlay.</summary>
    public static ServerUnreachablePanel Build(GameObject root)
    {
        var node = Ui.Node(root, "ServerUnreachable", Anchor.Stretch, Vector2.Zero);
        var cover = Ui.Node(node, "Cover", Anchor.Stretch, Vector2.Zero);
        Ui.Scrim(cover);
        var card = Ui.Card(cover, "Card", Anchor.Center, CardSize, Theme.Card);
        Ui.Title(card.GameObject, "Title", TITLE, Anchor.Top, new Vector2(CardSize.X, 90f), Theme.FontSize.Heading, new Vector2(0f, -Theme.Spacing.L));
        Ui.Label(card.GameObject, "Message", MESSAGE, Anchor.Center, new Vector2(CardSize.X - (2f * Theme.Spacing.XL), 160f), Theme.FontSize.Title, Theme.CardInk, offset: new Vector2(0f, 20f));
        var buttonSize = new Vector2(340f, Theme.Size.ButtonHeight);
        var map = Ui.Button(card.GameObject, "Map", "MAP", Anchor.BottomLeft, buttonSize, ButtonStyle.Quiet, new Vector2(Theme.Spacing.XL, Theme.Spacing.L));
        var retry = Ui.Button(card.GameObject, "Retry", "TRY AGAIN", Anchor.BottomRight, buttonSize, ButtonStyle.Primary, new Vector2(-Theme.Spacing.XL, Theme.Spacing.L));
        var component = node.AddComponent<ServerUnreachablePanel>(p =>
        {
            p.panel = cover;
            p.btnRetry = retry;
            p.btnMap = map;
        });
        // Only the cover is switched off. The component sits on its parent node, which stays
        // active, so it can still react to the server event while nothing is on screen.
        cover.SetActive(false);
        return component;
    }

    public override void Start()
    {
        ServerEventManager.AddServerConnectEvent(OnServerConnect);
        btnRetry?.OnClick.AddListener(Retry);
        btnMap?.OnClick.AddListener(BackToMap);
    }

    public override void OnDestroy()
    {
        ServerEventManager.RemoveServerConnectEvent(OnServerConnect);
        btnRetry?.OnClick.RemoveListener(Retry);
        btnMap?.OnClick.RemoveListener(BackToMap);
    }

    public void OnServerConnect(ServerStatus status)
    {
        // Other statuses neither open nor close the card, so once shown it stays until a button is
        // pressed or the scene goes.
        if (status != ServerStatus.UNREACHABLE || panel is null) return;
        // Siblings added after this node would otherwise come later in the order, so it moves to
        // the end before it appears.
        GameObject.Transform.SetAsLastSibling();
        panel.SetActive(true);
    }

    /// <summary>The level again, which connects afresh.</summary>
    public void Retry()
    {
        panel?.SetActive(false);
        Scenes.LoadScene(LevelScene.Name);
    }

    public void BackToMap()
    {
        panel?.SetActive(false);
        // Set before the event is raised, so a listener that reads it while handling BackToMap
        // finds the reason already there.
        SceneTransition.InteruptionType = MatchInteruptionType.SERVER_ERROR;
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.BackToMap);
    }
}
