namespace SoleSalon.Engine;

/// <summary>Something with a colour that tweens can fade or tint (materials, canvas images, texts).</summary>
public interface IHasColor
{
    /// <summary>The colour.</summary>
    Color Color { get; set; }
}

/// <summary>Something with an alpha that tweens can fade (canvas groups).</summary>
public interface IHasAlpha
{
    /// <summary>Opacity 0–1.</summary>
    float Alpha { get; set; }
}
