using SoleSalon.Engine;

namespace Vexa;

/// <summary>
/// The two canvases on which the desktop services draw, kept across scene loads: the ad blocks (the banner
/// strip and the native-ad rectangle) above the game's panels, and the overlays (the rewarded video, the
/// interstitial, the privacy screen) above everything, the game's own overlays and the ad blocks included.
/// Which panel was made first never decides what stands on top.
/// </summary>
public static class PlatformCanvas
{
    /// <summary>The overlays' root node's name.</summary>
    public const string NodeName = "PlatformCanvas";
    /// <summary>The overlays' sort order: above every game canvas and every ad block.</summary>
    public const int SortOrder = 1000;
    /// <summary>The ad blocks' root node's name.</summary>
    public const string AdBlocksName = "PlatformAdBlocks";
    /// <summary>
    /// The ad blocks' sort order: above the salon's panels and the speech bubbles, below the game's own
    /// overlays (the exit panel at 500) and the services' overlays.
    /// </summary>
    public const int AdBlocksSortOrder = 400;

    private static readonly HostSingle<Node> _root = new();
    private static readonly HostSingle<Node> _adBlocks = new();

    /// <summary>The host's overlay canvas root, created on first use.</summary>
    public static Node Root => RootOf(_root, NodeName, SortOrder);

    /// <summary>The host's ad-block canvas root, created on first use.</summary>
    public static Node AdBlocks => RootOf(_adBlocks, AdBlocksName, AdBlocksSortOrder);

    private static Node RootOf(HostSingle<Node> slot, string name, int sortOrder)
    {
        if (slot.Value is { IsDestroyed: false } root) return root;
        var canvas = Ui.Canvas(name, sortOrder);
        SceneManager.DontDestroyOnLoad(canvas.Node);
        slot.Value = canvas.Node;
        return canvas.Node;
    }

    /// <summary>The overlay of that name, created inactive by <paramref name="build"/> when missing.</summary>
    public static Node Panel(string name, Func<Node, Node> build) => PanelOn(Root, name, build);

    /// <summary>The ad block of that name, created inactive by <paramref name="build"/> when missing.</summary>
    public static Node AdBlock(string name, Func<Node, Node> build) => PanelOn(AdBlocks, name, build);

    private static Node PanelOn(Node root, string name, Func<Node, Node> build)
    {
        var found = root.Find(name);
        if (found != null) return found;
        var node = build(root);
        node.SetActive(false);
        return node;
    }
}
