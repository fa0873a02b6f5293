using SoleSalon.Engine;

namespace Vexa;

/// <summary>The canvas above the game's own on which the desktop services draw (ads, the privacy screen); kept across scene loads.</summary>
public static class PlatformCanvas
{
    /// <summary>The root node's name.</summary>
    public const string NodeName = "PlatformCanvas";
    /// <summary>Its sort order: above every game canvas.</summary>
    public const int SortOrder = 1000;

    private static readonly HostSingle<Node> _root = new();

    /// <summary>The host's canvas root, created on first use.</summary>
    public static Node Root
    {
        get
        {
            if (_root.Value is { IsDestroyed: false } root) return root;
            var canvas = Ui.Canvas(NodeName, SortOrder);
            SceneManager.DontDestroyOnLoad(canvas.Node);
            _root.Value = canvas.Node;
            return canvas.Node;
        }
    }

    /// <summary>The child of that name, created inactive by <paramref name="build"/> when missing.</summary>
    public static Node Panel(string name, Func<Node, Node> build)
    {
        var found = Root.Find(name);
        if (found != null) return found;
        var node = build(Root);
        node.SetActive(false);
        return node;
    }
}
