using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// Where the finish panels and the day's close hand over to features that are not in the game yet: the gift
// box. Each stand-in logs what would open and lets play go on to the start panel; the feature's own file
// replaces it.
public partial class GameManager
{
    /// <summary>Stand-in for the gift box: logs that it would open and brings back the start panel.</summary>
    public void SetGiftPanel()
    {
        Log.Info("SetGiftPanel: the gift box is not built yet; play goes on to the start panel");
        RefreshStartPanelSoon();
    }

    // one refresh, however many stand-ins ask for it in the same moment
    private void RefreshStartPanelSoon()
    {
        if (!IsInvoking("UpdateStartPanelUI")) Invoke("UpdateStartPanelUI", 0.1f);
    }
}
