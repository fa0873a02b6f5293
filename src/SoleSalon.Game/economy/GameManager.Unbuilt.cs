using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// Where the finish panels and the day's close hand over to features that are not in the game yet: the tool
// unlock panel and its second fill bar, the gift box and the showcase's skin list. Each stand-in logs what
// would open and lets play go on to the start panel; the feature's own file replaces it.
public partial class GameManager
{
    /// <summary>How many points one run of the unlock fill adds while tool <paramref name="unlockToolIndex"/> is the newest: 10 for every tool.</summary>
    internal static int UnlockUpValue(int unlockToolIndex) => 10;

    /// <summary>Stand-in for the unlock panel: logs the tool it would present and brings back the start panel.</summary>
    public void SetUnlockNewToolPanel()
    {
        Log.Info($"SetUnlockNewToolPanel: the unlock panel is not built yet (tool {UnlockToolIndex}); play goes on to the start panel");
        RefreshStartPanelSoon();
    }

    /// <summary>Stand-in for the second panel's fill run: the bar shows the fill as it stands and the done button comes in.</summary>
    private void UnlockToolFillAnim2(bool isDouble)
    {
        var panel = Node.Find("FinishPanel2");
        if (panel == null) return;
        Log.Info($"UnlockToolFillAnim2: the second panel's fill run is not built yet; the bar stays at {UnlockToolFill}%");
        ShowUnlockFill(panel, UnlockToolFill);
        foreach (var (path, delay) in new[] { ("ToolNameText", 0.2f), ("UnlockFillBG", 0.2f), ("DoneButton", 0.7f) })
            if (panel.Find(path)?.Transform is { } t)
            {
                t.LocalScale = Vector3.Zero;
                t.ScaleTo(PanelOne, 0.3f).SetDelay(delay).SetEase(Ease.OutBack);
            }
    }

    /// <summary>Stand-in for the gift box: logs that it would open and brings back the start panel.</summary>
    public void SetGiftPanel()
    {
        Log.Info("SetGiftPanel: the gift box is not built yet; play goes on to the start panel");
        RefreshStartPanelSoon();
    }

    /// <summary>
    /// Whether the showcase still has locked skins: its list in the store is missing (every skin is still
    /// locked) or not yet empty.
    /// </summary>
    internal static bool ShowcaseHasLockedSkins()
        => !ProgressStore.HasKey("LockedSkinName") || ProgressStore.GetString("LockedSkinName").Length > 0;

    // one refresh, however many stand-ins ask for it in the same moment
    private void RefreshStartPanelSoon()
    {
        if (!IsInvoking("UpdateStartPanelUI")) Invoke("UpdateStartPanelUI", 0.1f);
    }
}
