using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// Tool pictures and captions for the mission list and the tool bar. The picture camera renders each tool
/// once per fill (the list and the bar fill in the same frame and share it), into one texture per tool that
/// is reused from customer to customer, so the panels hold no more textures than there are tools and a
/// tool's new skin shows at the next fill.
/// </summary>
public static class ToolPicture
{
    /// <summary>Side of a tool picture in pixels.</summary>
    public const int Size = 150;

    /// <summary>A tool's picture (none without a picture camera) and caption.</summary>
    public readonly record struct Picture(RenderTexture? Texture, string Name);

    // each host renders its own pictures with its own camera
    private static readonly HostLocal<Dictionary<ToolType, (RenderTexture Texture, string Name, int Frame)>> _pictures = new(() => new());

    /// <summary>The tool's picture, rendered now unless it was already rendered this frame, and its caption.</summary>
    public static Picture Render(ToolType toolType)
    {
        var manager = RenderCameraManager.Instance;
        if (manager == null || manager.IsDestroyed) return new Picture(null, Caption(toolType, null));
        var _made = _pictures.Value;
        lock (_made)
        {
            bool known = _made.TryGetValue(toolType, out var made);
            if (known && made.Frame == Time.FrameCount) return new Picture(made.Texture, made.Name);
            var texture = known ? made.Texture : new RenderTexture(Size, Size, "tool_picture_" + toolType);
            var record = manager.SetCameraTargetTexture(texture, toolType);
            // a tool the camera has no spot for was not drawn: its well stays empty rather than show a blank target
            if (record == null) return new Picture(null, PlainName(toolType));
            string name = Caption(toolType, record.name);
            _made[toolType] = (texture, name, Time.FrameCount);
            return new Picture(texture, name);
        }
    }

    /// <summary>
    /// The caption: the display name of the tool's model; a tool whose model gives none is still named, by
    /// its plain name.
    /// </summary>
    public static string Caption(ToolType toolType, string? modelName)
        => !string.IsNullOrEmpty(modelName) ? modelName : PlainName(toolType);

    /// <summary>The plain Chinese name of a tool.</summary>
    public static string PlainName(ToolType toolType) => toolType switch
    {
        ToolType.Knife => "刮刀",
        ToolType.Tweezers => "镊子",
        ToolType.Sharpener => "脚锉",
        ToolType.NailClippers => "指甲剪",
        ToolType.Pliers => "修脚钳",
        ToolType.Soap => "香皂",
        ToolType.WashTool => "冲洗器",
        ToolType.Scissors => "修脚剪",
        ToolType.Cream => "足部护理霜",
        ToolType.FootCorn_Knife => "刺镊",
        ToolType.NailPolish => "指甲油",
        ToolType.Perfume => "香水",
        ToolType.Tattoo => "纹身贴",
        ToolType.Fish => "亲亲鱼",
        ToolType.Qtip => "棉签",
        _ => "",
    };

    /// <summary>Every plain name, for the glyph set.</summary>
    public static IEnumerable<string> PlainNames => Enum.GetValues<ToolType>().Select(PlainName);
}
