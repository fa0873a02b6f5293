using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The picture camera of the mission list and the tool bar: it photographs one tool model of its stage into
/// a texture, from the pose that the tool's record gives, and hands back the record (whose name is the caption).
/// </summary>
public class RenderCameraManager : Component
{
    private static readonly HostSingle<RenderCameraManager> _single = new();

    /// <summary>The host's single instance, set when the component is created.</summary>
    public static RenderCameraManager Instance { get => _single.Value!; set => _single.Value = value; }

    /// <summary>The picture camera, standing by the tool models laid out for it.</summary>
    public Camera? _toolRenderCamera;
    /// <summary>Where the camera stands for each tool, and the tool's display name.</summary>
    public List<DiseaseToolsShowPosition> _listCameraPos = new();

    /// <inheritdoc />
    protected override void Awake()
    {
        Instance = this;
    }

    /// <summary>
    /// Renders the picture of <paramref name="toolType"/> into <paramref name="texture"/> at once and returns the
    /// tool's record; without a record for the tool (or without a camera) nothing is drawn and null comes back.
    /// </summary>
    public DiseaseToolsShowPosition? SetCameraTargetTexture(RenderTexture texture, ToolType toolType)
    {
        var record = Find(toolType);
        if (record == null)
        {
            Log.Error($"RenderCameraManager: no picture spot for {toolType}; its icon cannot be made");
            return null;
        }
        if (_toolRenderCamera == null)
        {
            Log.Error("RenderCameraManager: no picture camera");
            return record;
        }
        _toolRenderCamera.TargetTexture = texture;
        _toolRenderCamera.Transform.Position = record.transform.Position;
        _toolRenderCamera.Transform.EulerAngles = record.transform.EulerAngles;
        // a one-shot render: it works while the camera is switched off, as it is between customers
        _toolRenderCamera.Render();
        return record;
    }

    /// <summary>The first record of a tool, or null.</summary>
    public DiseaseToolsShowPosition? Find(ToolType toolType)
    {
        foreach (var r in _listCameraPos) if (r.toolType == toolType) return r;
        return null;
    }

    /// <summary>Switches the picture camera on (it then draws into its last texture every frame).</summary>
    public void Open()
    {
        if (_toolRenderCamera != null) _toolRenderCamera.Enabled = true;
    }

    /// <summary>Switches the picture camera off.</summary>
    public void Close()
    {
        if (_toolRenderCamera != null) _toolRenderCamera.Enabled = false;
    }
}
