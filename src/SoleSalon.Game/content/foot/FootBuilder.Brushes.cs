using SoleSalon.Engine;

namespace SoleSalon.Game;

public static partial class FootBuilder
{
    // ---- the paint the areas take from the held tools' paint spheres ----

    /// <summary>The scraper: the hard skin comes off where the blade passes (alpha to 0, soft edge).</summary>
    public static readonly PaintBrush ScrapeBrush = new() { A = ChannelWrite.Set(0), Hardness = 0.55f };
    /// <summary>The file: wears a layer down a little each frame it passes over it.</summary>
    public static readonly PaintBrush SandBrush = new() { A = ChannelWrite.Add(-40), Hardness = 0.4f };
    /// <summary>The rinse of an inflamed fold: one pass of the jet at a hand's pace washes a spot clean.</summary>
    public static readonly PaintBrush RinseBrush = new() { A = ChannelWrite.Add(-130), Hardness = 0.5f };
    /// <summary>The fish: nibble the dead skin away bit by bit.</summary>
    public static readonly PaintBrush NibbleBrush = new() { A = ChannelWrite.Add(-30), Hardness = 0.3f };
    /// <summary>The cream: white lotion over the dry skin; its green, above <see cref="LotionGreenThreshold"/>, counts it.</summary>
    public static readonly PaintBrush CreamBrush = new()
    {
        R = ChannelWrite.Set(255), G = ChannelWrite.Set(255), B = ChannelWrite.Set(250), A = ChannelWrite.Set(235), Hardness = 0.6f,
    };
    /// <summary>The polish: clears the bare nails, so that the coloured layer under them shows.</summary>
    public static readonly PaintBrush PolishBrush = new() { A = ChannelWrite.Set(0), Hardness = 0.7f };
}
