using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>What the splash and the map share with every scene: the loading overlay on top and the back key.</summary>
public static class BootShell
{
    public static readonly Vector2 SpinnerSize = new(120f, 120f);

    public static (LoadingController Loading, BackKeyHandler BackKey) Build(GameObject root, IEnumerable<Func<bool>> popupHolders)
    {
        var loading = BuildLoading(root);
        var back = root.AddComponent<BackKeyHandler>(b => b.popupHolders.AddRange(popupHolders));
        return (loading, back);
    }

    /// <summary>The loading overlay on top of everything: dim, blocker, spinner, and the badge a scene may add over them.</summary>
    public static LoadingController BuildLoading(GameObject root, Func<GameObject, GameObject>? buildBadge = null)
    {
        var overlay = Ui.Panel(root, "Loading", Anchor.Stretch, Vector2.Zero, Theme.Scrim, 0f);
        overlay.RaycastTarget = false;
        overlay.Enabled = false;
        var block = Ui.Panel(overlay.GameObject, "Block", Anchor.Stretch, Vector2.Zero, Color.Clear, 0f);
        block.GameObject.SetActive(false);
        var icon = Ui.Icon(overlay.GameObject, "Icon", "sprites/ui/ring.png", Anchor.Center, SpinnerSize, Theme.Accent);
        icon.FillMethod = FillMethod.Radial360;
        icon.FillAmount = 0.75f;
        icon.GameObject.SetActive(false);
        var badge = buildBadge?.Invoke(overlay.GameObject);
        return overlay.GameObject.AddComponent<LoadingController>(l =>
        {
            l.overlay = overlay;
            l.block = block.GameObject;
            l.icon = icon.GameObject;
            l.roundOver = badge;
        });
    }
}
