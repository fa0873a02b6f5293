namespace SoleSalon.Game;

/// <summary>
/// Where the remaining work of the tool bar lies on the foot: 1 on the top only, 2 on the sole only, 0 on both
/// sides, −1 nowhere. A button's code comes from its records, the bar's from its buttons' codes.
/// </summary>
public static class FootSideCode
{
    /// <summary>Work remains on the top only.</summary>
    public const int Top = 1;
    /// <summary>Work remains on the sole only.</summary>
    public const int Sole = 2;
    /// <summary>Work remains on both sides.</summary>
    public const int Both = 0;
    /// <summary>No work remains.</summary>
    public const int None = -1;

    /// <summary>The code of one tool button, over the conditions that still need its tool.</summary>
    public static int OfButton(IEnumerable<DiseaseTypeInFootUpOrBack> records)
    {
        int top = 0, sole = 0;
        foreach (var r in records)
        {
            if (r.ShowUpOrBack) top++;
            else sole++;
        }
        return Combine(top > 0, sole > 0);
    }

    /// <summary>The code of the whole bar, over its buttons' codes; buttons without work do not count.</summary>
    public static int OfBar(IEnumerable<int> buttonCodes)
    {
        int both = 0, top = 0, sole = 0;
        foreach (int code in buttonCodes)
        {
            if (code == Both) both++;
            else if (code == Top) top++;
            else if (code == Sole) sole++;
        }
        return Combine(both + top > 0, both + sole > 0);
    }

    private static int Combine(bool onTop, bool onSole) => onTop ? (onSole ? Both : Top) : (onSole ? Sole : None);
}
