namespace SoleSalon.Game;

// when a painted area counts as clean: the texel levels its counter reads and the share of them left
public static partial class FootBuilder
{
    /// <summary>
    /// A texel of a painted area still shows its condition while its alpha is above this: a texel scraped to
    /// less than about a quarter of its opacity reads as clean skin.
    /// </summary>
    public const int ConditionAlphaThreshold = 60;
    /// <summary>A painted area is done when no more than this share of its condition's texels is left.</summary>
    public const float ConditionLeftWhenClean = 0.08f;
    /// <summary>A lotion texel counts as covered when its green is above this; the dry skin under it stays below.</summary>
    public const int LotionGreenThreshold = 235;
}
