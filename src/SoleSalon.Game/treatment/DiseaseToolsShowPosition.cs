using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// Where the tool-bar picture camera stands to photograph a tool, and which display name goes with it: the
/// <see cref="Target"/>-th <see cref="ToolNames"/> on the active nodes under <see cref="transform"/>'s parent.
/// </summary>
[Serializable]
public sealed class DiseaseToolsShowPosition
{
    /// <summary>The tool photographed.</summary>
    public ToolType toolType;
    /// <summary>The camera's pose for it: world position and Euler angles.</summary>
    public Transform transform = null!;
    /// <summary>Index of the tool's name among the names under the pose's parent.</summary>
    public int Target;

    /// <summary>
    /// The display name: the <see cref="Target"/>-th <see cref="ToolNames"/> found on the active nodes under the
    /// pose's parent (the parent included), depth first; empty when there are fewer.
    /// </summary>
    public string name
    {
        get
        {
            var parent = transform?.Parent?.Node;
            if (parent == null || Target < 0) return "";
            var names = parent.GetComponentsInChildren<ToolNames>();
            return Target < names.Count ? names[Target].Name : "";
        }
    }
}
