using System.Numerics;
using SoleSalon.Engine;
using Vexa;

namespace SoleSalon.Game;

// the salon fit-up: the panel (opening, the ways back, its refresh), buying a level with cash or by video,
// the swap of the slot's next decor piece with its camera turn and effect, and the start panel's arrow
public partial class GameManager
{
    /// <summary>How many decor positions each fit-up slot shows at once.</summary>
    internal static readonly int[] FitUpPositions = { 6, 5, 3 };
    private static readonly string[] FitUpItemPrefix = { "Station_", "Furniture_", "Decor_" };
    private static readonly string[] FitUpSwapSound = { "add_decoration", "add_decoration", "new_decoration" };

    internal const string NotEnoughMoneyTip = "金钱不足";
    internal const string MaxLevelTip = "已达到最高等级";

    /// <summary>The highest level of each fit-up slot.</summary>
    internal static readonly int[] FitUpMaxLevel = { 13, 26, 10 };
    /// <summary>The free-upgrade video placement of each fit-up slot.</summary>
    internal static readonly string[] FitUpAdNames = { "skin_mfzs", "dj_mfzs", "gift_mfzs" };
    private static readonly int[] FitUpPriceStep = { 400, 500, 300 };

    /// <summary>The price of the next level of a slot at level <paramref name="level"/>.</summary>
    internal static int FitUpPrice(int slot, int level) => level * FitUpPriceStep[slot];

    /// <summary>
    /// Refreshes the fit-up panel: cash, each slot's price, level and look (affordable, free by video or
    /// greyed), the start panel's arrow while anything can be had, and the treatment chair in use.
    /// </summary>
    public void UpdateFitUpUI()
    {
        SetText(Node, "FitUpPanel/MoneyBG/Text", Money.ToString());
        SetText(Node, "StartPanel/MoneyBG/Text", Money.ToString());

        int available = 3;
        for (int i = 0; i < 3; i++)
        {
            var b = Node.Find("FitUpPanel/" + i);
            if (b == null)
            {
                Log.Warning($"FitUpPanel/{i} missing");
                available--;
                continue;
            }
            int level = GameProgress.GetFitUpLevel(i);
            int price = FitUpPrice(i, level);
            SetText(b, "Price/Text", "$" + price);
            if (Money >= price) EnoughMoneyShow(b);
            else
            {
                b.Find("Price")?.SetActive(false);
                b.Find("Free")?.SetActive(true);
                if (!ADManager.Instance.IsAdReady(FitUpAdNames[i]))
                {
                    b.Find("Price")?.SetActive(true);
                    b.Find("Free")?.SetActive(false);
                    TintSlot(b, new Color(1f, 1f, 1f, 0.6f));
                    available--;
                }
            }
            if (level < FitUpMaxLevel[i]) SetText(b, "LevelText", "等级\n" + level);
            else
            {
                b.Find("Free")?.SetActive(false);
                SetText(b, "LevelText", "等级\n最高");
                SetText(b, "Price/Text", "最高");
                available--;
            }
        }

        var arrow = Node.Find("StartPanel/FitUpButton/Arrow");
        if (available > 0)
        {
            arrow?.SetActive(true);
            GameProgress.DayFinishShowFitUp = 1;
        }
        else arrow?.SetActive(false);

        if (Node.FindByName("Room")?.Find("LivingRoom/Station") is { } station)
            for (int i = 0; i < station.Children.Count; i++)
            {
                var child = station.GetChild(i);
                if (child.ActiveSelf && child.Name == "Chair")
                {
                    Chair = child;
                    ChairIndex = i;
                    break;
                }
            }
    }

    /// <summary>Shows a slot button as affordable: the price instead of the free button, every image in full colour.</summary>
    public void EnoughMoneyShow(Node FitUpButtonUI)
    {
        FitUpButtonUI.Find("Free")?.SetActive(false);
        FitUpButtonUI.Find("Price")?.SetActive(true);
        TintSlot(FitUpButtonUI, Color.White);
    }

    private static void TintSlot(Node b, Color c)
    {
        foreach (var path in new[] { "", "Price", "Price/Money", "LevelBG", "Icon" })
        {
            var n = path.Length == 0 ? b : b.Find(path);
            if (n?.GetComponent<Image>() is { } img) img.Color = c;
        }
    }

    /// <summary>One bounce of the fit-up button's arrow: down to the button and back, then a squash.</summary>
    public void FitUpButtonArrowAnim()
    {
        var arrow = Node.Find("StartPanel/FitUpButton/Arrow")?.Transform;
        if (arrow == null) return;
        arrow.LocalMoveYTo(73f, 0.14f).SetLoops(2, LoopKind.Yoyo).OnComplete(() =>
            arrow.ScaleYTo(0.6f, 0.1f).SetLoops(2, LoopKind.Yoyo));
    }

    /// <summary>The start panel's fit-up button: opens the panel in place from the overview, or flies there from the consultation room.</summary>
    public void FitUpButtonFunction()
    {
        var back = FindButton("FitUpPanel/BackButton");
        back?.OnClick.RemoveAllListeners();
        if (CameraIsAt(0))
        {
            SetNode("StartPanel", false);
            SetNode("FitUpPanel", true);
            IsAdRewardCustom(fitUpFreeButton0, FitUpAdNames[0]);
            IsAdRewardCustom(fitUpFreeButton1, FitUpAdNames[1]);
            IsAdRewardCustom(fitUpFreeButton2, FitUpAdNames[2]);
            back?.OnClick.AddListener(() =>
            {
                ButtonHaptic();
                FitUpBackButtonFunction1();
            });
        }
        else if (CameraIsAt(1))
        {
            SetNode("StartPanel", false);
            CameraMove(0, 1f, 0f, false, false);
            Invoke("CameraMoveToFitUp", 1f);
            back?.OnClick.AddListener(() =>
            {
                ButtonHaptic();
                FitUpBackButtonFunction2();
            });
        }
    }

    /// <summary>Back from a panel opened over the overview: the start panel returns in place.</summary>
    public void FitUpBackButtonFunction1()
    {
        GameProgress.DayFinishShowFitUp = 0;
        SetNode("StartPanel", true);
        SetNode("FitUpPanel", false);
        // the start panel is laid out for the salon's own view: a camera turned aside (by a look round) turns back
        if (_Cam != null && CameraIsAt(0) && CameraRot.Length > 0 && !SameView(_Cam.Transform.EulerAngles, CameraRot[0]))
            _Cam.Transform.RotateTo(CameraRot[0], 0.5f);
    }

    private static bool SameView(Vector3 a, Vector3 b)
        => MathF.Abs(Mathf.DeltaAngle(a.X, b.X)) < 0.01f && MathF.Abs(Mathf.DeltaAngle(a.Y, b.Y)) < 0.01f && MathF.Abs(Mathf.DeltaAngle(a.Z, b.Z)) < 0.01f;

    /// <summary>Back from a panel opened from the consultation room: the camera flies back first.</summary>
    public void FitUpBackButtonFunction2()
    {
        GameProgress.DayFinishShowFitUp = 0;
        SetNode("FitUpPanel", false);
        CameraMove(1, 1f, 0f, false, false);
        Invoke("CameraMoveToConsultationRoom", 1f);
    }

    /// <summary>Called by name when the camera has reached the overview: the fit-up panel opens.</summary>
    public void CameraMoveToFitUp()
    {
        SetNode("StartPanel", false);
        SetNode("FitUpPanel", true);
    }

    /// <summary>A slot's cash purchase: the next level for its price, with the swap of the slot's next piece.</summary>
    public void FitUp(int FitUpButtonIndex)
    {
        int i = FitUpButtonIndex;
        if (i < 0 || i > 2) return;
        var b = Node.Find("FitUpPanel/" + i);
        if (b == null) return;
        int level = GameProgress.GetFitUpLevel(i);
        int price = FitUpPrice(i, level);
        // the greyed look says it; the cash is checked as well, so that a look left from an earlier refresh
        // can never buy on credit
        if (b.GetComponent<Image>() is { } img && img.Color.A != 1f || Money < price)
        {
            ShowGameTip(NotEnoughMoneyTip);
            return;
        }
        if (b.Find("Price/Text")?.GetComponent<Text>()?.Content == "最高" || level >= FitUpMaxLevel[i])
        {
            ShowGameTip(MaxLevelTip);
            return;
        }
        if (!CanFitUp) return;
        CanFitUp = false;

        KVZAnalyticsService.LogCustomEvent("ingameTransaction", new Dictionary<string, object>
        {
            ["missionID"] = GameProgress.PeopleNumber,
            ["itemType"] = "decoration",
            ["itemName"] = FitUpItemPrefix[i] + level,
            ["transactionType"] = "spend",
            ["amount"] = price,
            ["location"] = "mainMenu",
        });
        SwapDecorPiece(i, () => CanFitUp = true);

        // the price and the level it buys are saved together: a crash between them would lose the level paid for
        ProgressStore.WriteGroup(() =>
        {
            Money -= price;
            GameProgress.Money = Money;
            GameProgress.SetFitUpLevel(i, level + 1);
        });
        Log.Info($"fit-up: slot {i} to level {level + 1} for {price}");
        UpdateFitUpUI();
    }

    /// <summary>A slot's free button: the next level for a rewarded video watched to the end.</summary>
    public void FitUp_Ad(int FitUpButtonIndex)
    {
        int i = FitUpButtonIndex;
        Log.Info("============>adType " + i);
        if (i < 0 || i > 2) return;
        string placement = FitUpAdNames[i];
        ADManager.Instance.OpenAd(placement, watched =>
        {
            if (!watched)
            {
                ShowGameTip(VideoClosedEarlyTip);
                TjManager.Instance.TJCustomEvent("onVideoFinish", VideoEventPrefix + placement);
                return;
            }
            if (!canGetResult) return;
            int level = GameProgress.GetFitUpLevel(i);
            // a video watched while the slot reached its top by a purchase buys nothing more
            if (level >= FitUpMaxLevel[i]) return;
            canGetResult = false;
            Node.Find($"FitUpPanel/{i}/Free")?.SetActive(false);
            KVZAnalyticsService.LogCustomEvent("rvWatched", new Dictionary<string, object>
            {
                ["missionID"] = GameProgress.PeopleNumber,
                ["awardType"] = "decoration",
                ["awardName"] = FitUpItemPrefix[i] + level,
                ["location"] = "mainMenu",
                ["amount"] = 1,
            });
            KVZAnalyticsService.LogCustomEvent("ingameTransaction", new Dictionary<string, object>
            {
                ["missionID"] = GameProgress.PeopleNumber,
                ["itemType"] = "decoration",
                ["itemName"] = FitUpItemPrefix[i] + level,
                ["transactionType"] = "receive",
                ["amount"] = 1,
                ["location"] = "mainMenu",
            });
            SwapDecorPiece(i, null);
            GameProgress.SetFitUpLevel(i, level + 1);
            Log.Info($"fit-up: slot {i} to level {level + 1} by video");
            UpdateFitUpUI();
            SetCanGetResult();
        });
    }

    /// <summary>Lets a free upgrade be granted again one second from now.</summary>
    public void SetCanGetResult() => Invoke("CanGetResultAgain", 1f);

    /// <summary>The end of <see cref="SetCanGetResult"/>'s wait (called by name).</summary>
    public void CanGetResultAgain() => canGetResult = true;

    /// <summary>Moves "FitUpEffect" to <paramref name="EffectPos"/> and plays it.</summary>
    public void PlayFitUpEffect(Vector3 EffectPos)
    {
        var effect = Node.FindByName("FitUpEffect");
        if (effect == null)
        {
            Log.Warning("FitUpEffect missing: no effect shown");
            return;
        }
        effect.Transform.Position = EffectPos;
        effect.GetComponent<ParticleSystem>()?.Play();
    }

    /// <summary>Seconds of the camera's flight from the panel's view to a bought piece, and back.</summary>
    internal const float FitUpFlightSeconds = 0.6f;
    /// <summary>Seconds the old piece takes to shrink away, the new one to grow in, and the look at it before the way back.</summary>
    internal const float FitUpShrinkSeconds = 0.25f, FitUpGrowSeconds = 0.5f, FitUpHoldSeconds = 0.6f;
    /// <summary>The whole reveal of a purchase, from the tap until the cards are back.</summary>
    internal const float FitUpRevealSeconds = FitUpFlightSeconds * 2f + FitUpShrinkSeconds + FitUpGrowSeconds + FitUpHoldSeconds;
    // the panel's children that stand in front of the room; the cash bar stays, so the price is seen to go
    private static readonly string[] FitUpCards = { "Title", "0", "1", "2", "BackButton" };

    /// <summary>True while a bought piece is being shown: the cards are away and the camera is off the panel's view.</summary>
    internal bool FitUpRevealing { get; private set; }

    // the upgrade seen in the room: the cards go away, the camera flies in to frame the slot's lowest shown
    // piece and its next version (N children on, in the same place), the old one shrinks away and the new one
    // grows in with the effect; then the camera flies back to where the panel was and the cards return
    private void SwapDecorPiece(int slot, Action? poppedIn)
    {
        var slotNode = Node.FindByName("Room")?.Find("LivingRoom")?.GetChild(slot);
        int c = -1;
        if (slotNode != null)
            for (int k = 0; k < slotNode.Children.Count; k++)
                if (slotNode.GetChild(k).ActiveSelf) { c = k; break; }
        if (slotNode == null || c < 0)
        {
            Log.Warning($"fit-up slot {slot}: no decor piece shown to swap");
            poppedIn?.Invoke();
            return;
        }
        var item = slotNode.GetChild(c);
        int next = c + FitUpPositions[slot];
        var piece = next < slotNode.Children.Count ? slotNode.GetChild(next) : null;
        if (piece == null) Log.Warning($"decor piece {next} missing under {slotNode.GetPath()}");

        var bounds = PieceBounds(item, piece);
        ShowFitUpCards(false);
        FitUpRevealing = true;
        void Done()
        {
            ShowFitUpCards(true);
            FitUpRevealing = false;
            poppedIn?.Invoke();
        }

        var cam = _Cam?.Transform;
        Vector3 homePos = default, homeRot = default;
        if (cam != null)
        {
            // a flight still under way lands first, so that the way back ends where the panel's view is
            cam.KillTweens(complete: true);
            homePos = cam.Position;
            homeRot = cam.EulerAngles;
            var skip = piece == null ? new[] { item } : new[] { item, piece };
            var (pos, rot) = FitUpView.Frame(Node.FindByName("Room"), skip, bounds, homePos, _Cam!.FieldOfView, _Cam.Aspect);
            cam.MoveTo(pos, FitUpFlightSeconds).SetEase(Ease.InOutQuad);
            cam.RotateTo(rot, FitUpFlightSeconds).SetEase(Ease.InOutQuad);
        }

        item.Transform.ScaleTo(Vector3.Zero, FitUpShrinkSeconds).SetEase(Ease.InBack).SetDelay(cam != null ? FitUpFlightSeconds : 0f).OnComplete(() =>
        {
            item.SetActive(false);
            SoundManager._SoundManager?.PlaySound(FitUpSwapSound[slot]);
            PlayFitUpEffect(bounds.Center);
            if (piece == null)
            {
                FlyBack();
                return;
            }
            piece.SetActive(true);
            var scale = piece.Transform.LocalScale;
            piece.Transform.LocalScale = Vector3.Zero;
            piece.Transform.ScaleTo(scale, FitUpGrowSeconds).SetEase(Ease.OutBack).OnComplete(FlyBack);
        });

        void FlyBack()
        {
            if (cam == null)
            {
                Done();
                return;
            }
            cam.MoveTo(homePos, FitUpFlightSeconds).SetEase(Ease.InOutQuad).SetDelay(FitUpHoldSeconds);
            cam.RotateTo(homeRot, FitUpFlightSeconds).SetEase(Ease.InOutQuad).SetDelay(FitUpHoldSeconds).OnComplete(() =>
            {
                cam.Position = homePos;
                cam.EulerAngles = homeRot;
                Done();
            });
        }
    }

    private void ShowFitUpCards(bool show)
    {
        foreach (var name in FitUpCards) Node.Find("FitUpPanel/" + name)?.SetActive(show);
    }

    // the world bounds of everything drawn under the old and the new piece (the new one is still hidden)
    private static Bounds PieceBounds(Node item, Node? piece)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var n in piece == null ? new[] { item } : new[] { item, piece })
            foreach (var r in n.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (r.Mesh == null) continue;
                var b = r.WorldBounds;
                min = Vector3.Min(min, b.Min);
                max = Vector3.Max(max, b.Max);
            }
        return min.X <= max.X ? new Bounds(min, max) : new Bounds(item.Transform.Position, item.Transform.Position);
    }
}
