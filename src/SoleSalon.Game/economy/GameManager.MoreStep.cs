using SoleSalon.Engine;

namespace SoleSalon.Game;

// the extra care step: its tool coming out, and the offer after a foot's last regular step
public partial class GameManager
{
    /// <summary>Shows the extra care step's tool (called by name half a second after the foot asks for it).</summary>
    public void DelayShowMoreStepTool()
    {
        if (MoreStepIndex < 0 || MoreStepIndex >= MoreStepTool.Length)
        {
            Log.Warning($"DelayShowMoreStepTool: no extra care tool {MoreStepIndex}");
            return;
        }
        MoreStepTool[MoreStepIndex].SetActive(true);
    }

    /// <summary>
    /// The extra care offer after the last regular step. Until its panel exists the offer counts as declined:
    /// the foot ends as it would after a no.
    /// </summary>
    public void ShowMoreStepPanel()
    {
        IsMoreStep = false;
        Log.Info("ShowMoreStepPanel: the extra care offer is declined");
        if (_Foot != null && !_Foot.IsDestroyed) _Foot.AllStepFinish();
    }
}
