using SoleSalon.Engine;

namespace Vexa;

/// <summary>The canvas above the game's own on which the desktop services draw (ads, the privacy screen); kept across scene loads.</summary>
public static class PlatformCanvas
{
    /// <summary>The root node's name.</summary>
    public const string NodeName = "PlatformCanvas";
    /// <summary>Its sort order: above every game canvas.</summary>
    public const int SortOrder = 1000;

    private static Node? _root;

    static PlatformCanvas() => EngineModules.OnReset(() => _root = null);

    /// <summary>The canvas root, created on first use.</summary>
    public static Node Root
    {
        get
        {
            if (_root is { IsDestroyed: false }) return _root;
            var canvas = Ui.Canvas(NodeName, SortOrder);
            SceneManager.DontDestroyOnLoad(canvas.Node);
            _root = canvas.Node;
            return _root;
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
