using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The built-in player at the fit-up: from the start panel it opens the fit-up panel while some slot's next
/// level is affordable, taps the price of each affordable slot (waiting for each new piece to pop in), and goes
/// back once nothing more can be paid.
/// </summary>
internal sealed class FitUpPlay
{
    private bool _openTapped, _opened, _backTapped;

    /// <summary>True once the player is back at the start panel.</summary>
    public bool Done { get; private set; }

    /// <summary>Whether some slot's next level can be paid with the cash now.</summary>
    public static bool Wanted(GameManager gm) => Enumerable.Range(0, 3).Any(i => Affordable(gm, i));

    private static bool Affordable(GameManager gm, int slot)
    {
        int level = GameProgress.GetFitUpLevel(slot);
        return level < GameManager.FitUpMaxLevel[slot] && gm.Money >= GameManager.FitUpPrice(slot, level);
    }

    /// <summary>The next tap, or null while the player waits (<paramref name="waitingFor"/> says for what).</summary>
    public Gesture? Next(GameManager gm, out string waitingFor)
    {
        var panel = gm.Node.Find("FitUpPanel");
        bool open = panel != null && panel.ActiveInHierarchy;
        if (!open)
        {
            if (_backTapped || _opened)
            {
                waitingFor = "the start panel after the fit-up";
                if (ScreenReading.Tappable(gm.Node, "StartPanel/StartButton") != null) Done = true;
                return null;
            }
            if (_openTapped)
            {
                waitingFor = "the fit-up panel";
                return null;
            }
            waitingFor = "the fit-up button";
            if (ScreenReading.Tappable(gm.Node, "StartPanel/FitUpButton") is not { } fit) return null;
            Log.Info("autoplay: taps the fit-up button");
            _openTapped = true;
            return new TapGesture(fit);
        }

        _opened = true;
        waitingFor = "the new decor piece";
        if (!gm.CanFitUp) return null;
        for (int i = 0; i < 3; i++)
        {
            if (!Affordable(gm, i)) continue;
            waitingFor = $"the fit-up price button {i}";
            if (ScreenReading.Tappable(panel!, i + "/Price") is not { } price) return null;
            Log.Info($"autoplay: buys fit-up level {GameProgress.GetFitUpLevel(i) + 1} of slot {i}");
            return new TapGesture(price);
        }
        waitingFor = "the fit-up back button";
        if (_backTapped || ScreenReading.Tappable(panel!, "BackButton") is not { } back) return null;
        Log.Info("autoplay: leaves the fit-up panel");
        _backTapped = true;
        return new TapGesture(back);
    }
}

/// <summary>
/// The built-in player at the extra care offer: it takes the step when the video button shows (its video is
/// ready) and skips it otherwise, once the skip button has come in.
/// </summary>
internal sealed class OfferPlay
{
    /// <summary>True once the player has tapped the get button.</summary>
    public bool Taken { get; private set; }
    // a video that ended without the reward leaves the panel open: the player skips then
    private bool _videoFailed;

    /// <summary>Whether the offer panel is on screen.</summary>
    public static bool IsOpen(GameManager gm) => gm.Node.Find("MoreStepPanel")?.ActiveInHierarchy == true;

    /// <summary>The next tap on the open offer, or null while the player waits.</summary>
    public Gesture? Next(GameManager gm, out string waitingFor)
    {
        waitingFor = "the extra care offer's buttons";
        if (Taken)
        {
            waitingFor = "the extra care video";
            if (Vexa.ADDesktop.Video.IsShowing) return null;
            Taken = false;
            _videoFailed = true;
        }
        if (!_videoFailed && ScreenReading.Tappable(gm.Node, "MoreStepPanel/GetButton") is { } get)
        {
            Log.Info("autoplay: takes the extra care offer");
            Taken = true;
            return new TapGesture(get);
        }
        if (!_videoFailed && gm.Node.Find("MoreStepPanel/GetButton")?.ActiveSelf == true) return null;
        if (ScreenReading.Tappable(gm.Node, "MoreStepPanel/SkipButton") is not { } skip) return null;
        Log.Info("autoplay: skips the extra care offer");
        return new TapGesture(skip);
    }
}
