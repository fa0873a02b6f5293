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

    // a small warm tile: a sunset gradient with a rounded edge and a bright disc
    private static Texture2D PromoTexture()
    {
        const int w = 85, h = 100;
        var tex = new Texture2D(w, h, "PushItem");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float t = y / (float)(h - 1);
                var c = Color.Lerp(new Color(0.98f, 0.60f, 0.45f), new Color(0.99f, 0.85f, 0.55f), t);
                float dx = x - w * 0.5f, dy = y - h * 0.6f;
                if (dx * dx + dy * dy < 18f * 18f) c = new Color(1f, 0.97f, 0.85f);
                float cov = UiSprites.Coverage(x, y, w, h, 14f);
                tex.SetPixel(x, y, c.WithAlpha(cov));
            }
        tex.Apply();
        return tex;
    }
}
