namespace SoleSalon.Game;

/// <summary>
/// Foot conditions. 0–9 are what a customer can arrive with; 10–13 are extra care steps that are only ever
/// added on top of a treatment.
/// </summary>
public enum DiseaseType
{
    /// <summary>Callus: scrape off the dead skin.</summary>
    FootCallus_NoPolish = 0,
    /// <summary>Callus whose inner area is polished after scraping (never drawn by the day schedule).</summary>
    FootCallus_Polish = 1,
    /// <summary>Corn alone (never drawn by the day schedule).</summary>
    FootCorn = 2,
    /// <summary>Callus with corn: scrape off the corn, then pull out the core.</summary>
    FootCallusAndCorn = 3,
    /// <summary>Cracked heel: scrape, then polish the sole.</summary>
    CrackedHeel = 4,
    /// <summary>Overgrown toenails: clip them.</summary>
    NailChaos = 5,
    /// <summary>Gray nail: remove the bad nail, then polish the nail.</summary>
    GrayNail = 6,
    /// <summary>Fungal skin: soap, then wash the foam away.</summary>
    Fungus = 7,
    /// <summary>Inflamed nail fold: cut open, remove the nail, spray the medicine.</summary>
    NailInflammation = 8,
    /// <summary>Foot-care mask: apply the cream, then peel the mask off.</summary>
    FootCare = 9,
    /// <summary>Extra step: paint the nails.</summary>
    PaintNailPolish = 10,
    /// <summary>Extra step: perfume against foot odour.</summary>
    Stink = 11,
    /// <summary>Extra step: apply a tattoo.</summary>
    PaintTattoo = 12,
    /// <summary>Extra step: fish eat the dead skin.</summary>
    DieSkin_Fish = 13,
}
