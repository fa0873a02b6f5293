using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The built-in player at the bonus offers between customers: it takes the tip jar and the gift box when their
/// video buttons show, skips them otherwise, and admits a VIP when the VIP video is ready (its start button
/// shows), else skips the VIP. It answers once both of an offer's buttons are in.
/// </summary>
internal static class BonusPlay
{
    /// <summary>What the player does about the bonus offers now.</summary>
    public enum Answer
    {
        /// <summary>No offer is open: play goes on.</summary>
        None,
        /// <summary>An offer is open but its buttons are still coming in, or its video plays.</summary>
        Wait,
        /// <summary>A tap on an offer's button.</summary>
        Tap,
        /// <summary>A tap that admits the VIP: the customer lies down after the video.</summary>
        AdmitVip,
    }

    /// <summary>The player's answer to the open offer; <paramref name="tap"/> is set for the two tap answers.</summary>
    public static Answer Next(GameManager gm, out Gesture? tap, out string waitingFor)
    {
        tap = null;
        waitingFor = "";
        var root = gm.Node;
        foreach (var (panel, take, skip, what) in Offers)
        {
            var node = root.Find(panel);
            if (node == null || !node.ActiveInHierarchy) continue;
            waitingFor = $"the buttons of {what}";
            // a player reads the whole offer first: both buttons in before either is chosen
            var skipTap = ScreenReading.Tappable(root, skip);
            if (skipTap == null) return Answer.Wait;
            if (ScreenReading.Tappable(root, take) is { } yes)
            {
                Log.Info($"autoplay: takes {what}");
                tap = new TapGesture(yes);
                return panel == VipPanel ? Answer.AdmitVip : Answer.Tap;
            }
            // a take button that is shown waits for its grow-in; a hidden one means its video is not ready
            if (root.Find(take) is { ActiveInHierarchy: true }) return Answer.Wait;
            Log.Info($"autoplay: skips {what}");
            tap = new TapGesture(skipTap.Value);
            return Answer.Tap;
        }
        return Answer.None;
    }

    private const string VipPanel = "StartPanel/VIPPanel";

    // the tip jar stands over the start panel, so it is answered first
    private static readonly (string Panel, string Take, string Skip, string What)[] Offers =
    {
        ("TipJarPanel", "TipJarPanel/CollectButton", "TipJarPanel/SkipButton", "the tip jar"),
        ("GiftPanel", "GiftPanel/GetButton", "GiftPanel/SkipButton", "the gift box"),
        (VipPanel, VipPanel + "/StartButton", VipPanel + "/SkipButton", "the VIP"),
    };
}
