namespace SoleSalon.Game;

/// <summary>The salon's tools; <see cref="None"/> means no tool is in hand.</summary>
public enum ToolType
{
    /// <summary>Scraper.</summary>
    Knife = 0,
    /// <summary>Tweezers.</summary>
    Tweezers = 1,
    /// <summary>Electric nail file.</summary>
    Sharpener = 2,
    /// <summary>Toenail clippers.</summary>
    NailClippers = 3,
    /// <summary>Nail nippers.</summary>
    Pliers = 4,
    /// <summary>Soap.</summary>
    Soap = 5,
    /// <summary>Rinser.</summary>
    WashTool = 6,
    /// <summary>Nail-fold scissors.</summary>
    Scissors = 7,
    /// <summary>Foot-care cream.</summary>
    Cream = 8,
    /// <summary>Pointed corn tweezers.</summary>
    FootCorn_Knife = 9,
    /// <summary>Nail polish brush (extra step).</summary>
    NailPolish = 10,
    /// <summary>Perfume spray (extra step).</summary>
    Perfume = 11,
    /// <summary>Tattoo paper (extra step).</summary>
    Tattoo = 12,
    /// <summary>Fish tank (extra step).</summary>
    Fish = 13,
    /// <summary>Cotton swab of the mouth test.</summary>
    Qtip = 14,
    /// <summary>No tool in hand.</summary>
    None = 15,
}
