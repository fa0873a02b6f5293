using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>The main condition of a customer's foot and the extra conditions that join it.</summary>
internal readonly record struct FootConditions(DiseaseType Main, List<DiseaseType> Extras);

// The day schedule: the day's queue of customers (model and main condition) and the extra conditions that
// join a customer's main one when the foot is built.
public partial class GameManager
{
    // the first eight days introduce the conditions one by one; their lengths are the days' customer counts
    internal static readonly DiseaseType[][] DayDiseaseLists =
    {
        new[] { DiseaseType.FootCare, DiseaseType.FootCare },
        new[] { DiseaseType.FootCallus_NoPolish, DiseaseType.FootCallus_NoPolish },
        new[] { DiseaseType.FootCallusAndCorn, DiseaseType.FootCallusAndCorn, DiseaseType.FootCallus_NoPolish },
        new[] { DiseaseType.Fungus, DiseaseType.FootCallus_NoPolish, DiseaseType.FootCallusAndCorn, DiseaseType.Fungus },
        new[] { DiseaseType.NailInflammation, DiseaseType.Fungus, DiseaseType.NailInflammation, DiseaseType.FootCallusAndCorn, DiseaseType.NailInflammation },
        new[] { DiseaseType.CrackedHeel, DiseaseType.FootCallusAndCorn, DiseaseType.CrackedHeel, DiseaseType.FootCallus_NoPolish, DiseaseType.Fungus },
        new[] { DiseaseType.GrayNail, DiseaseType.Fungus, DiseaseType.FootCallusAndCorn, DiseaseType.GrayNail, DiseaseType.CrackedHeel },
        new[] { DiseaseType.NailChaos, DiseaseType.Fungus, DiseaseType.FootCallusAndCorn, DiseaseType.GrayNail, DiseaseType.CrackedHeel },
        new[] { DiseaseType.FootCare, DiseaseType.NailChaos, DiseaseType.FootCallusAndCorn, DiseaseType.FootCare, DiseaseType.NailInflammation },
    };

    // the condition of a customer for whom the day's queue holds none: the first day's
    private const DiseaseType FallbackDisease = DiseaseType.FootCallus_NoPolish;

    // what a customer can arrive with once the fixed days are over, in draw order
    internal static readonly DiseaseType[] RandomDiseasePool =
    {
        DiseaseType.FootCallus_NoPolish, DiseaseType.FootCallusAndCorn, DiseaseType.CrackedHeel, DiseaseType.NailChaos,
        DiseaseType.GrayNail, DiseaseType.Fungus, DiseaseType.NailInflammation, DiseaseType.FootCare,
    };

    // the order in which the fixed days introduce the conditions, with the mission number that brings each in
    private static readonly (int Mission, DiseaseType Disease)[] IntroducedByMission =
    {
        (3, DiseaseType.FootCallus_NoPolish), (6, DiseaseType.FootCallusAndCorn), (10, DiseaseType.Fungus),
        (15, DiseaseType.NailInflammation), (20, DiseaseType.CrackedHeel), (25, DiseaseType.GrayNail),
        (30, DiseaseType.NailChaos), (35, DiseaseType.FootCare),
    };

    // conditions treated on the sole; they do not join a nail condition
    private static readonly DiseaseType[] SkinDiseases =
    {
        DiseaseType.FootCallus_NoPolish, DiseaseType.FootCallusAndCorn, DiseaseType.CrackedHeel, DiseaseType.Fungus, DiseaseType.FootCare,
    };

    // what still fits beside a main condition and a first extra that weigh 3 together
    private static readonly DiseaseType[] ExcludedAtWeightThree =
    {
        DiseaseType.FootCallusAndCorn, DiseaseType.CrackedHeel, DiseaseType.GrayNail, DiseaseType.Fungus,
        DiseaseType.NailInflammation, DiseaseType.FootCare,
    };

    /// <summary>
    /// Builds the day's queues of models and main conditions; a day already begun resumes with the
    /// customers not yet finished.
    /// </summary>
    internal void SetDayDate()
    {
        var (models, diseases) = BuildDay(Day, GameProgress.PeopleNumber, CuredPeopleNumber, NeedToCurePeopleNumber,
            GameProgress.GetHistoryDiseaseType(1), GameProgress.GetHistoryDiseaseType(2), GameProgress.GetHistoryDiseaseType(3));
        // the queues are empty whenever a day is drawn; clearing keeps a stray call from doubling them
        NeedToCurePeople_PeopleIndex.Clear();
        NeedToCurePeople_PeopleIndex.AddRange(models);
        NeedToCurePeople_DiseaseType.Clear();
        NeedToCurePeople_DiseaseType.AddRange(diseases);
    }

    /// <summary>
    /// First step of building a customer's foot: marks the foot shown and, unless the visit is extras-only,
    /// offers the extra care step to every third mission. Returns the mission number.
    /// </summary>
    internal int BeginShowFoot()
    {
        showFoot = true;
        int m = GameProgress.PeopleNumber + 1;
        if (!OnlyMoreStep && m % 3 == 0) IsMoreStep = true;
        return m;
    }

    /// <summary>
    /// Chooses the conditions of the foot of mission <paramref name="m"/>: the main one at the head of the
    /// queue (left there) and the extras that join it, and writes <see cref="Analytics_ToolNames"/>. The
    /// analytics text keeps an extra equal to the main condition; the returned extras do not. When no main
    /// condition is queued (a hand-edited store can leave a day with more customers than conditions), the
    /// customer is given the first day's callus, logged, so that the foot has a treatment and play goes on.
    /// </summary>
    internal FootConditions ChooseFootConditions(int m)
    {
        if (NeedToCurePeople_DiseaseType.Count == 0)
        {
            Log.Warning($"no main condition queued for mission {m}: the customer gets {FallbackDisease}");
            NeedToCurePeople_DiseaseType.Add(FallbackDisease);
        }
        var main = NeedToCurePeople_DiseaseType[0];
        var extras = DrawExtras(Day, m, main, GameProgress.HasNextOneDisease,
            GameProgress.GetHistoryDiseaseType(1), GameProgress.GetHistoryDiseaseType(2), GameProgress.GetHistoryDiseaseType(3));
        Analytics_ToolNames = AnalyticsToolNames(main, extras);
        extras.Remove(main);
        return new FootConditions(main, extras);
    }

    /// <summary>
    /// The day's queues from scratch: a model index and a main condition per customer, less the first
    /// <paramref name="cured"/> customers, who were finished before a restart. Models are drawn first.
    /// </summary>
    internal static (List<int> Models, List<DiseaseType> Diseases) BuildDay(
        int day, int peopleNumber, int cured, int count, int history1, int history2, int history3)
    {
        var models = new List<int>(count);
        for (int i = 0; i < count; i++)
        {
            int m = peopleNumber + i - cured + 1;
            models.Add(IsVipCustomer(i, m) ? GameRandom.Range(0, 1) : GameRandom.Range(2, 30));
        }

        List<DiseaseType> diseases;
        if (day >= 0 && day < DayDiseaseLists.Length)
            diseases = new List<DiseaseType>(DayDiseaseLists[day]);
        else
        {
            diseases = new List<DiseaseType>(count);
            for (int i = 0; i < count; i++)
            {
                var pool = PoolWithoutHistory(history1, history2, history3);
                diseases.Add(pool[GameRandom.Index(pool.Count)]);
            }
        }

        // a day already begun resumes with the customers not yet finished
        models.RemoveRange(0, Math.Min(Math.Max(cured, 0), models.Count));
        diseases.RemoveRange(0, Math.Min(Math.Max(cured, 0), diseases.Count));
        return (models, diseases);
    }

    /// <summary>
    /// The extra conditions drawn for a main condition, before a duplicate of the main one is dropped:
    /// one of the introduced conditions on days 2–8, up to two from the random pool on days 9 on (none
    /// when <paramref name="noLateExtras"/>), none otherwise.
    /// </summary>
    internal static List<DiseaseType> DrawExtras(
        int day, int m, DiseaseType main, bool noLateExtras, int history1, int history2, int history3)
    {
        if (day >= 2 && day <= 8)
            return DrawIntroducedExtra(m) is DiseaseType extra ? new List<DiseaseType> { extra } : new List<DiseaseType>();
        if (day >= 9 && !noLateExtras)
            return DrawLateExtras(main, PoolWithoutHistory(history1, history2, history3));
        return new List<DiseaseType>();
    }

    /// <summary>The analytics tool text: the tool names of the main condition, then of each extra, in order.</summary>
    internal static string AnalyticsToolNames(DiseaseType main, IEnumerable<DiseaseType> extras)
    {
        var text = new System.Text.StringBuilder(GetToolNames(main));
        foreach (var e in extras) text.Append(GetToolNames(e));
        return text.ToString();
    }

    /// <summary>
    /// Whether customer <paramref name="i"/> of the day, with mission number <paramref name="m"/>, gets a VIP
    /// model: never the day's first, then mission numbers 8, 13, 18, …
    /// </summary>
    internal static bool IsVipCustomer(int i, int m) => i > 0 && m > 7 && m % 5 == 3;

    /// <summary>The random pool less the stored history values (each removes its first equal entry; −1 removes nothing).</summary>
    internal static List<DiseaseType> PoolWithoutHistory(int history1, int history2, int history3)
    {
        var pool = new List<DiseaseType>(RandomDiseasePool);
        pool.Remove((DiseaseType)history1);
        pool.Remove((DiseaseType)history2);
        pool.Remove((DiseaseType)history3);
        return pool;
    }

    /// <summary>The conditions the fixed days have introduced by mission number <paramref name="m"/>, oldest first.</summary>
    internal static List<DiseaseType> IntroducedDiseases(int m)
    {
        var list = new List<DiseaseType>();
        foreach (var (mission, disease) in IntroducedByMission)
        {
            if (m < mission) break;
            list.Add(disease);
        }
        return list;
    }

    /// <summary>
    /// The extra of days 2–8: one of the introduced conditions, never the newest while older ones exist.
    /// Nothing when none has been introduced (a store edited by hand).
    /// </summary>
    internal static DiseaseType? DrawIntroducedExtra(int m)
    {
        var introduced = IntroducedDiseases(m);
        if (introduced.Count == 0)
        {
            Log.Warning($"no condition introduced by mission {m}: no extra");
            return null;
        }
        // 0 up to, but not including, count − 1: index 0 when the list holds one condition
        return introduced[GameRandom.RangeBelow(0, introduced.Count - 1)];
    }

    /// <summary>
    /// The up to two extras of days 9 on, drawn from <paramref name="pool"/> (the random pool less the
    /// history) so that the conditions together stay light enough: the weights of the main condition and
    /// the first extra decide what may follow.
    /// </summary>
    internal static List<DiseaseType> DrawLateExtras(DiseaseType main, List<DiseaseType> pool)
    {
        var extras = new List<DiseaseType>();
        if (main == DiseaseType.NailInflammation) return extras;

        int weight = GetStepNumber(main);
        if (weight == 2) pool.Remove(DiseaseType.NailInflammation);
        if (main is DiseaseType.NailChaos or DiseaseType.GrayNail or DiseaseType.FootCare) RemoveAll(pool, SkinDiseases);
        pool.Remove(main);

        if (pool.Count == 0) return extras;
        var first = pool[GameRandom.Index(pool.Count)];
        pool.Remove(first);
        extras.Add(first);
        weight += GetStepNumber(first);
        if (weight >= 4) pool.Clear();
        else if (weight == 3) RemoveAll(pool, ExcludedAtWeightThree);

        if (first == DiseaseType.NailInflammation || pool.Count == 0) return extras;
        if (first is DiseaseType.NailChaos or DiseaseType.GrayNail or DiseaseType.NailInflammation or DiseaseType.FootCare)
            RemoveAll(pool, SkinDiseases);
        pool.Remove(first);
        if (pool.Count == 0) return extras;
        var second = pool[GameRandom.Index(pool.Count)];
        pool.Remove(second);
        extras.Add(second);
        return extras;
    }

    private static void RemoveAll(List<DiseaseType> pool, DiseaseType[] values)
    {
        foreach (var v in values) pool.Remove(v);
    }
}
