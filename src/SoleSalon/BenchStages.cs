using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon;

/// <summary>
/// The stage of play a benchmark frame belongs to, read from the scene after the frame ran:
/// <list type="bullet">
/// <item>"finish" while a finish panel is open (its opening, the count-up, the close that starts the next customer);</item>
/// <item>"unlock" while the unlock panel shows, "showcase" while the showcase does;</item>
/// <item>"treatment" while a customer's foot is on screen and not yet cured (the cure sparkle ends it), within it
/// "foam" while the fungus wears its complete foam and "fish" while the fish tank is out;</item>
/// <item>"arrival" from the moment a customer is made (walking in, the start panel waiting over them) until the
/// foot's tool bar first shows;</item>
/// <item>"salon" for everything else (loading, the start panel of a new day, the fit-up, the offers between
/// customers, the extra care offer, the cured foot before its panel).</item>
/// </list>
/// </summary>
internal static class BenchStages
{
    // what the running host's earlier frames found
    private sealed class Seen
    {
        public Foot? CuredFoot, StagedFoot, WorkedFoot;
        public CountArea? Fungus;
    }

    private static readonly HostLocal<Seen> _seen = new(() => new Seen());

    public static string Of()
    {
        var seen = _seen.Value;
        var gm = GameManager._GameManager;
        if (gm == null || gm.IsDestroyed) return "salon";
        if (Shows(gm, "FinishPanel") || Shows(gm, "FinishPanel2")) return "finish";
        if (Shows(gm, "UnlockNewToolPanel")) return "unlock";
        if (Shows(gm, "ShowcasePanel")) return "showcase";
        bool customer = gm.CtrlingPeople is { IsDestroyed: false };
        if (gm._Foot is not { IsDestroyed: false } foot) return customer ? "arrival" : "salon";
        if (IsCured(seen, foot)) return "salon";
        // the fish tank out, also in an extras-only visit, which shows no game panel
        if (gm.MoreStepTool.Length > 0 && gm.MoreStepTool[0] is { IsDestroyed: false, ActiveInHierarchy: true }) return "fish";
        if (!Shows(gm, "GamePanel")) return customer && !gm.OnlyMoreStep && foot != seen.WorkedFoot ? "arrival" : "salon";
        // from here on a break in the treatment (the extra care offer) is no arrival
        seen.WorkedFoot = foot;
        if (foot != seen.StagedFoot)
        {
            seen.StagedFoot = foot;
            seen.Fungus = foot.Node.GetComponentsInChildren<CountArea>(includeInactive: true).FirstOrDefault(a => a._DiseaseType == DiseaseType.Fungus);
        }
        if (seen.Fungus is { IsAddEnoughBubbles: true } f && f.Node.ActiveInHierarchy && f.Bubbles.Any(b => b.Node.ActiveSelf)) return "foam";
        return "treatment";
    }

    private static bool Shows(GameManager gm, string panel) => gm.Node.Find(panel)?.ActiveInHierarchy == true;

    // a foot stays cured once its sparkle has shown, also after the sparkle has faded
    private static bool IsCured(Seen seen, Foot foot)
    {
        if (foot == seen.CuredFoot) return true;
        if (foot.Node.Find("CureEffect")?.GetComponent<ParticleSystem>() is not { IsPlaying: true }) return false;
        seen.CuredFoot = foot;
        return true;
    }
}
