using System.Collections;
using System.Numerics;
using SoleSalon.Engine;
using Vexa;

namespace SoleSalon.Game;

// finishing a customer: the pay goes into the cash at once, the finish panel shows the before-photo and counts
// hearts and money up, banknotes fly into the cash counter, and a video can triple or double the pay
public partial class GameManager
{
    /// <summary>The rewarded video that multiplies the pay.</summary>
    internal const string DoublePayAd = "double_mfzs";

    // the finish panels scale in x and y with z at 0
    private static readonly Vector3 PanelOne = new(1f, 1f, 0f);

    private Toggle? _finishToggle;

    /// <summary>The pay text of the finish panel: three times the pay while the video bonus is chosen.</summary>
    internal static int ShownPay(int gains, bool tripled) => tripled ? gains * 3 : gains;

    /// <summary>The unlock fill after one step: one point more, where 99 and anything past 100 count as full.</summary>
    internal static int NextUnlockFill(int fill)
    {
        fill += 1;
        return fill == 99 || fill > 100 ? 100 : fill;
    }

    /// <summary>Started by name 2 s after the foot's last step: the customer pays and the finish panel opens.</summary>
    public void Finish()
    {
        if (isTuto)
        {
            FinishTuto();
            return;
        }
        Log.Info($"finish: mission {GameProgress.PeopleNumber + 1} pays {Gains}");
        missionTip?.Hide();
        missionTool?.Hide();
        _finishDoubleBtn ??= FindButton("FinishPanel/DoubleButton")!;

        AddPay(Gains);
        CollectMoneyAnim(Gains, false);
        if (UnlockToolIndex > 7) GameProgress.UnlockToolIndex = 8;

        SoundManager._SoundManager?.PlaySound("end_level_success");
        var panel = Node.Find("FinishPanel");
        if (panel == null)
        {
            Log.Warning($"FinishPanel missing under {Node.GetPath()}: the customer cannot be finished");
            return;
        }
        panel.SetActive(true);

        SetUpPayToggle(panel);
        SetText(panel, "Money/Text", ShownPay(Gains, _finishToggle is { IsOn: true }).ToString());
        OpenNativeAd();
        ShowBeforePhoto(panel);

        SetText(panel, "MoneyBG/Text", Money.ToString());
        panel.Find("UnlockFillBG/ToolIcon")?.GetComponent<Image>()?.SetNativeSize();
        ShowUnlockFill(panel, UnlockToolFill);

        var toolName = panel.Find("ToolNameText")?.Transform;
        var fillBar = panel.Find("UnlockFillBG")?.Transform;
        var done = panel.Find("DoneButton")?.Transform;
        foreach (var t in new[] { toolName, fillBar, done })
            if (t != null) t.LocalScale = Vector3.Zero;
        if (OnlyMoreStep)
        {
            toolName?.ScaleTo(PanelOne, 0.3f).SetDelay(1f).SetEase(Ease.OutBack);
            fillBar?.ScaleTo(PanelOne, 0.3f).SetDelay(1f).SetEase(Ease.OutBack);
            done?.ScaleTo(PanelOne, 0.3f).SetDelay(2f).SetEase(Ease.OutBack);
        }
        else FinishPanelOpening(panel);

        StartCoroutine(HertAndMoneyAnim());
        if (_finishDoubleBtn != null) IsAdRewardCustom(DoublePayAd, _finishDoubleBtn);
        // the next customer is copied while this one pays, after the panel's opening frames
        PrepareNextPeople(15);
    }

    /// <summary>The finish panel's done button: the video bonus when the toggle is on, else the plain pay.</summary>
    public void ClickFinishRewardedButton()
    {
        if (_finishToggle is { IsOn: true })
        {
            // without a watched video the panel stays and the player can press again
            OpenAdCustom(DoublePayAd, () =>
            {
                AddPay(2 * Gains);
                Log.Info($"finish panel: the video bonus adds {2 * Gains}");
                // the bonus flies into the cash counter as the pay did, and the counter says what it added
                CollectMoneyAnim(2 * Gains, false);
                ShowAddedPay(2 * Gains);
                LeaveFinishPanel(interstitial: false);
            });
        }
        else LeaveFinishPanel(interstitial: true);
    }

    /// <summary>The finish panel's double button: after a watched video the pay is added once more and the second panel opens.</summary>
    public void ClickDoubleBtn()
    {
        OpenAdCustom(DoublePayAd, () =>
        {
            AddPay(Gains);
            Log.Info($"finish panel: the doubling adds {Gains}");
            CollectMoneyAnim(Gains, false);
            ShowAddedPay(Gains);
            ShowFinishPanel2(true);
        });
    }

    /// <summary>Opens the second finish panel in place of the first.</summary>
    public void ShowFinishPanel2(bool isDouble)
    {
        showClickContinueBtn2Interstitial = !isDouble;
        _finishPanel1 ??= Node.Find("FinishPanel");
        _finishPanel2 ??= Node.Find("FinishPanel2");
        if (_finishPanel1 == null || _finishPanel2 == null)
        {
            Log.Warning("FinishPanel or FinishPanel2 missing: the second panel cannot open");
            return;
        }
        _finishPanel1.SetActive(false);
        _finishPanel2.SetActive(true);
        OpenNativeAd();
        UnlockToolFillAnim2(false);
    }

    /// <summary>
    /// The second finish panel's button: the panel and its ad close (an interstitial follows unless the pay was
    /// doubled), and play goes on as after the first panel's plain pay.
    /// </summary>
    public void ClickContinueBtn2()
    {
        Node.Find("FinishPanel2")?.SetActive(false);
        ADManager.Instance.CloseAd("load_msg");
        if (showClickContinueBtn2Interstitial) ADManager.Instance.OpenAd("level_win");
        // the interstitial is decided above: the customer's close must not show a second one
        LeaveFinishPanel(interstitial: false);
    }

    // the way out of the finish panels: the customer is closed, the ads change, and a queued panel opens
    private void LeaveFinishPanel(bool interstitial)
    {
        CureOnePeople();
        ADManager.Instance.CloseAd("load_msg");
        if (interstitial) ADManager.Instance.OpenAd("level_win");
        ADManager.Instance.OpenAd("banner");
        RunPendingFollowUp();
    }

    // a new tool to unlock goes before the gift box; each runs once
    private void RunPendingFollowUp()
    {
        if (UnlockNewToolHandle != null)
        {
            var unlock = UnlockNewToolHandle;
            UnlockNewToolHandle = null;
            unlock();
        }
        else if (GiftPanelHandler != null)
        {
            var gift = GiftPanelHandler;
            GiftPanelHandler = null;
            gift();
        }
    }

    // the pay into the tip jar's count and the cash, both in one store write; neither passes the cash's limit
    private void AddPay(int amount)
    {
        ProgressStore.WriteGroup(() =>
        {
            GameProgress.TodayMoney = ProgressLimits.Advance(GameProgress.TodayMoney, amount, ProgressLimits.MaxMoney);
            Money = ProgressLimits.Advance(Money, amount, ProgressLimits.MaxMoney);
            GameProgress.Money = Money;
        });
    }

    // the triple-pay toggle: hidden and off for the first three customers of the game, else on when the video is ready
    private void SetUpPayToggle(Node panel)
    {
        var node = panel.Find("Toggle");
        _finishToggle = node?.GetComponent<Toggle>();
        if (node == null || _finishToggle == null)
        {
            Log.Warning("FinishPanel/Toggle missing: the pay is single");
            _finishToggle = null;
            return;
        }
        var toggle = _finishToggle;
        if (GameProgress.PeopleNumber < 3)
        {
            toggle.OnValueChanged.RemoveAllListeners();
            toggle.IsOn = false;
            node.SetActive(false);
            ShowDoneVideoMark(panel, false);
            return;
        }
        node.SetActive(true);
        toggle.OnValueChanged.RemoveAllListeners();
        toggle.OnValueChanged.AddListener(on =>
        {
            SetText(panel, "Money/Text", ShownPay(Gains, on).ToString());
            ShowDoneVideoMark(panel, on);
        });
        toggle.IsOn = ADManager.Instance.IsAdReady(DoublePayAd);
        ShowDoneVideoMark(panel, toggle.IsOn);
    }

    /// <summary>Height of a tip's line in canvas units: the band a tip needs to stand clear of what is around it.</summary>
    internal const float TipLineHeight = 72f;

    /// <summary>
    /// While a finish panel is open, the rise of a floating tip (canvas units from the centre) in the band
    /// between the top of its cards and the native ad above them (or the title ribbon where no ad shows), so
    /// that the tip covers neither; null when no finish panel is open.
    /// </summary>
    internal (float From, float To)? FinishTipBand()
    {
        string[] cards;
        Node? panel;
        if (Node.Find("FinishPanel") is { ActiveInHierarchy: true } one) { panel = one; cards = new[] { "Before", "AfterFoot" }; }
        else if (Node.Find("FinishPanel2") is { ActiveInHierarchy: true } two) { panel = two; cards = new[] { "Card" }; }
        else return null;

        float bottom = float.MinValue;
        foreach (var name in cards)
            if (panel.Find(name)?.GetComponent<RectTransform>() is { } rt) bottom = MathF.Max(bottom, rt.CanvasRect.Y + rt.CanvasRect.Height);
        float top = panel.Find("Ribbon")?.GetComponent<RectTransform>()?.CanvasRect.Y ?? Screen.Height / Canvas.ScaleFactor;
        // the native ad's rectangle, as the panel asks for it: its bottom edge in pixels above the screen's bottom
        var ad = CommonTools.GetNativeAdPosAndSize();
        if (ad[0] > 0 && ad[1] > 0) top = MathF.Min(top, ad[3] / Canvas.ScaleFactor);
        if (bottom == float.MinValue || top <= bottom) return null;

        float half = TipLineHeight / 2f, mid = (bottom + top) / 2f;
        float from = bottom + half, to = top - half;
        if (to < from) from = to = mid;
        else if (to - from > 400f) (from, to) = (mid - 200f, mid + 200f);
        float centre = Screen.Height / Canvas.ScaleFactor / 2f;
        return (from - centre, to - centre);
    }

    // the done button carries the video mark exactly when pressing it plays a video
    private static void ShowDoneVideoMark(Node panel, bool playsVideo)
    {
        panel.Find("DoneButton/Video")?.SetActive(playsVideo);
        // mark and label stand centred together
        if (panel.Find("DoneButton/Text")?.GetComponent<RectTransform>() is { } label)
            label.AnchoredPosition = new Vector2(playsVideo ? DoneLabelShift : 0f, label.AnchoredPosition.Y);
    }

    // how far the done button's label moves right to make room for the video mark
    private const float DoneLabelShift = 40f;

    // "+N" beside the cash counter: it rises and fades while the banknotes of the bonus land
    private void ShowAddedPay(int amount)
    {
        var panel = Node.Find("CollectMoneyPanel");
        var added = panel?.Find("MoneyBG/Added");
        if (panel == null || added == null)
        {
            Log.Warning("CollectMoneyPanel/MoneyBG/Added missing: the added pay is not shown");
            return;
        }
        panel.SetActive(true);
        SetText(added, "Text", "+" + amount);
        var rt = added.GetComponent<RectTransform>()!;
        var group = added.GetComponent<CanvasGroup>()!;
        Tweens.Kill(rt);
        Tweens.Kill(group);
        rt.AnchoredPosition = AddedPayFrom;
        group.Alpha = 1f;
        added.SetActive(true);
        rt.AnchorMoveYTo(AddedPayFrom.Y + AddedPayRise, 1.6f).SetEase(Ease.OutQuad);
        group.FadeTo(0f, 0.4f).SetDelay(1.6f).OnComplete(() => added.SetActive(false));
        Log.Info($"cash counter: +{amount}");
    }

    // where the "+N" starts beside the cash counter, and how far it rises
    private static readonly Vector2 AddedPayFrom = new(110f, -90f);
    private const float AddedPayRise = 90f;

    // the native ad in the rectangle the common tools give
    private static void OpenNativeAd()
    {
        var r = CommonTools.GetNativeAdPosAndSize();
        ADManager.Instance.OpenAd("load_msg", r[0], r[1], r[2], r[3]);
    }

    // the photo of the foot before treatment, cut to the frame's shape around its centre
    private static void ShowBeforePhoto(Node panel)
    {
        var raw = panel.Find("Before/Mask/BeforeFoot")?.GetComponent<RawImage>();
        if (raw == null)
        {
            Log.Warning("FinishPanel/Before/Mask/BeforeFoot missing");
            return;
        }
        var photo = PhotoManager.Instance?.LoadCapture(1, 1);
        // the panel owns the photo it shows: the last customer's goes when this one's comes
        if (raw.Texture is { } shown && shown != photo?.Texture) shown.Release();
        raw.Texture = photo?.Texture;
        raw.Node.SetActive(photo != null);
        if (photo == null) return;
        var size = raw.RectTransform.Size;
        raw.UvRect = CoverRect(photo.Texture.Width, photo.Texture.Height, size.X, size.Y);
    }

    /// <summary>The part of a picture that fills a frame of another shape: the whole of one side, centred on the other.</summary>
    internal static Rect CoverRect(float pictureW, float pictureH, float frameW, float frameH)
    {
        if (pictureW <= 0f || pictureH <= 0f || frameW <= 0f || frameH <= 0f) return new Rect(0f, 0f, 1f, 1f);
        float picture = pictureW / pictureH, frame = frameW / frameH;
        if (picture > frame)
        {
            float w = frame / picture;
            return new Rect((1f - w) / 2f, 0f, w, 1f);
        }
        float h = picture / frame;
        return new Rect(0f, (1f - h) / 2f, 1f, h);
    }

    private static void ShowUnlockFill(Node panel, int fill)
    {
        if (panel.Find("UnlockFillBG/UnlockFill")?.GetComponent<Image>() is { } bar) bar.FillAmount = fill / 100f;
        SetText(panel, "UnlockFillBG/FillText", fill + "%");
    }

    // the panel's opening: its cards pop in, and the fill animation brings in the tool name, the bar and the done button
    private void FinishPanelOpening(Node panel)
    {
        foreach (var name in new[] { "Before", "AfterFoot" })
            if (panel.Find(name)?.Transform is { } card)
            {
                card.LocalScale = new Vector3(0.6f, 0.6f, 0f);
                card.ScaleTo(PanelOne, 0.35f).SetEase(Ease.OutBack);
            }
        StartCoroutine(UnlockToolFillAnim());
    }

    // the first panel's fill animation: the bar grows by the newest tool's step, one point a frame
    private IEnumerator UnlockToolFillAnim()
    {
        yield return new WaitForSeconds(1f);
        var panel = Node.Find("FinishPanel");
        var toolName = panel?.Find("ToolNameText")?.Transform;
        var fillBar = panel?.Find("UnlockFillBG")?.Transform;
        if (panel == null || toolName == null || fillBar == null)
        {
            Log.Warning("FinishPanel's tool name or fill bar missing: no fill animation");
            yield break;
        }
        toolName.ScaleTo(PanelOne, 0.3f).SetDelay(0.2f).SetEase(Ease.OutBack);
        fillBar.ScaleTo(PanelOne, 0.3f).SetDelay(0.2f).SetEase(Ease.OutBack);

        int fill = UnlockToolFill;
        int steps = UnlockToolIndex > 6 ? 10 : UnlockUpValue(UnlockToolIndex);
        for (int i = 0; i < steps; i++)
        {
            yield return new WaitForSeconds(0.001f);
            fill = NextUnlockFill(fill);
            ShowUnlockFill(panel, fill);
            float s = 1f + 0.1f * fill / 100f;
            fillBar.LocalScale = new Vector3(s, s, 0f);
        }

        SetUnlockToolFill(fill);
        fillBar.ScaleTo(PanelOne, 0.1f).OnComplete(() =>
        {
            if (fill >= 100)
            {
                SetNode("GamePanel", false);
                UnlockNewToolHandle = SetUnlockNewToolPanel;
            }
            // also with a full bar: the queued unlock panel opens when the player leaves this panel
            panel.Find("DoneButton")?.Transform.ScaleTo(PanelOne, 0.3f).SetDelay(0.2f).SetEase(Ease.OutBack);
        });
    }

    // the fill is kept in the store too, so that a restart goes on from where the bar stood
    private void SetUnlockToolFill(int fill)
    {
        if (fill == UnlockToolFill) return;
        UnlockToolFill = fill;
        GameProgress.UnlockToolFill = fill;
    }

    // the hearts and the money of the finish panel count up over two seconds
    private IEnumerator HertAndMoneyAnim()
    {
        yield return new WaitForSeconds(0.5f);
        var sound = SoundManager._SoundManager;
        sound?.PlaySound("counter_loop");
        var hertText = Node.Find("FinishPanel/AfterFoot/HertText")?.GetComponent<Text>();
        var moneyText = Node.Find("FinishPanel/AfterFoot/MoneyText")?.GetComponent<Text>();
        if (hertText == null || moneyText == null) Log.Warning("FinishPanel/AfterFoot texts missing: no count-up shown");
        if (hertText != null) hertText.Content = "0";
        if (moneyText != null) moneyText.Content = "$ 0";
        int step = (int)MathF.Round(Gains / 40f, MidpointRounding.ToEven);
        int hearts = 0, money = 0;
        for (int i = 0; i < 40; i++)
        {
            yield return new WaitForSeconds(0.05f);
            hearts += (int)MathF.Round((Day * 0.1f + 1f) * GameRandom.Range(2, 9), MidpointRounding.ToEven);
            money += step;
            if (hertText != null) hertText.Content = hearts.ToString();
            if (moneyText != null) moneyText.Content = "$ " + money;
        }
        sound?.StopSound("counter_loop");
        if (moneyText != null) moneyText.Content = "$ " + Gains;
    }

    // banknotes fly from below the screen into the cash counter, which counts up as they land
    private void CollectMoneyAnim(int AddedMoney, bool CollectDoneRateUs)
    {
        var panel = Node.Find("CollectMoneyPanel");
        var icon = panel?.Find("MoneyBG/Icon");
        var text = panel?.Find("MoneyBG/Text")?.GetComponent<Text>();
        if (panel == null || icon == null || text == null)
        {
            Log.Warning("CollectMoneyPanel, its icon or its text missing: no banknotes");
            return;
        }
        panel.SetActive(true);
        int shown = Money - AddedMoney;
        text.Content = shown.ToString();
        int step = AddedMoney / 20;
        var iconT = icon.Transform;
        var pulse = new Vector3(1.1f, 1.1f, iconT.LocalScale.Z);
        for (int i = 0; i < 20; i++)
        {
            int n = i;
            var note = Node.Instantiate(icon, Node);
            note.Name = "Banknote";
            note.Transform.LocalPosition = new Vector3(GameRandom.Range(-500, 499), -1100f, 0f);
            note.Transform.MoveTo(iconT.Position, 1f + 0.05f * i).OnComplete(() =>
            {
                shown += step;
                text.Content = shown.ToString();
                Haptics.Play(HapticType.MediumImpact);
                if (iconT.LocalScale.X == 1f && iconT.LocalScale.Y == 1f) iconT.ScaleTo(pulse, 0.05f).SetLoops(2, LoopKind.Yoyo);
                Node.Destroy(note);
                if (n == 0) SoundManager._SoundManager?.PlaySound("bills_add_to_ bar");
                else if (n == 19) SoundManager._SoundManager?.StopSound("bills_add_to_ bar");
            });
        }
        iconT.ScaleTo(pulse, 0.05f).SetDelay(2.6f).SetLoops(2, LoopKind.Yoyo).OnComplete(() => text.Content = Money.ToString());
        iconT.ScaleTo(new Vector3(1f, 1f, iconT.LocalScale.Z), 0.05f).SetDelay(3f).OnComplete(() => panel.SetActive(false));
    }

    // the finished foot's display model stops its opening and bending
    private void StopFinishFootAnim()
    {
        var shown = Node.FindByName("ShowFoot");
        if (shown == null || shown.Children.Count == 0) return;
        var animator = shown.GetChild(0).GetComponent<Animator>();
        if (animator == null) return;
        animator.SetBool("FootOpen", false);
        animator.SetBool("FootBend", false);
    }
}
