using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// the backdrop behind the banner ad, at the bottom of the game canvas under every panel
public static partial class CanvasBuilder
{
    /// <summary>The holder of the banner backdrop (it carries the <see cref="BackgroundController"/>).</summary>
    public const string BannerBackdropPath = "BannersBackground";

    private static void BuildBannerBackdrop(Node root)
    {
        // the controller sits on an always-active holder: the backdrop itself waits hidden for the first banner
        var holder = Ui.Fill(root, BannerBackdropPath).Node;
        var strip = Ui.Image(holder, "Background", Anchor.StretchBottom, Vector2.Zero, Vector2.Zero, Rounded(200, 200, 24), CreamDeep, false);
        // centred on its anchored position: a strip of height b at y = b / 2 - 10 reaches 10 units below the edge
        strip.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        strip.Node.SetActive(false);
        holder.AddComponent(new BackgroundController { backgroundImage = strip.Node });
    }
}
