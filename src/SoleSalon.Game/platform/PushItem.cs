using System.Numerics;
using SoleSalon.Engine;

namespace Vexa;

/// <summary>The cross-promotion tile on "PushHotItem/VideoRawImage": shown or hidden by the game.</summary>
public sealed class PushItem : Component
{
    /// <summary>The tile's path under the game controller.</summary>
    public const string Path = "PushHotItem/VideoRawImage";

    /// <summary>Shows or hides the tile.</summary>
    public void SetVisible(bool isVisible) => Node.SetActive(isVisible);

    /// <summary>
    /// Builds the tile under the game controller's canvas node, at the right edge above the middle, hidden
    /// until the game shows it; returns its <see cref="PushItem"/>.
    /// </summary>
    public static PushItem Build(Node controller)
    {
        var holder = controller.Find("PushHotItem") ?? Ui.Node(controller, "PushHotItem", Anchor.Right, new Vector2(-30, 260), new Vector2(170, 200)).Node;
        var existing = holder.Find("VideoRawImage");
        if (existing?.GetComponent<PushItem>() is { } found) return found;

        var tile = Ui.RawImage(holder, "VideoRawImage", Anchor.Stretch, Vector2.Zero, Vector2.Zero, PromoTexture(), false);
        tile.RectTransform.Pivot = new Vector2(1f, 0.5f);
        Ui.Text(tile.Node, "Label", Anchor.Bottom, new Vector2(0, 8), new Vector2(160, 40), "推荐游戏", 28, Color.White);
        var item = tile.Node.AddComponent<PushItem>();
        tile.Node.SetActive(false);
        return item;
    }

    // the poster of a little game: a cat's face on a sky ground, a ribbon for the label (one texel per unit)
    private static Texture2D PromoTexture() => SoleSalon.Game.PromoArt.PromoTile();
}
