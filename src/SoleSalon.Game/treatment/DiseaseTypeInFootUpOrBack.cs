namespace SoleSalon.Game;

/// <summary>A condition a tool serves, with the side of the foot it is treated on (true: the top).</summary>
public class DiseaseTypeInFootUpOrBack
{
    /// <summary>The condition.</summary>
    public DiseaseType DiseaseType;
    /// <summary>True when the condition is treated on the top side.</summary>
    public bool ShowUpOrBack;

    /// <summary>Pairs a condition with its side.</summary>
    public DiseaseTypeInFootUpOrBack(DiseaseType diseaseType, bool showUpOrBack)
    {
        DiseaseType = diseaseType;
        ShowUpOrBack = showUpOrBack;
    }
}
