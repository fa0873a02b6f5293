using System.Collections;
using System.Numerics;
using SoleSalon.Engine;
using Vexa;

namespace SoleSalon.Game;

/// <summary>Per-tool unlock data: the icon, its backdrop, the name, and the fill points one run adds while the tool is the newest.</summary>
public readonly record struct UnlockTool(Sprite? ToolIcon, Sprite? ToolIconBG, string ToolName, int UpValue);

// Tool unlocking: one more tool at the end of each of the first seven days, and an unlock fill that the finish
// panels count up. An unlock shows a panel with the new tool turning in front of a rotating light; its claim
// button flies the camera to the showcase, where the tool's lock shrinks away and the model pops in. With every
// tool owned the unlock presents the next locked skin instead.
public partial class GameManager
{
    /// <summary>Per showcase index, the tool's unlock data (scene value).</summary>
    public UnlockTool[] NeedUnlockTools = Array.Empty<UnlockTool>();

    /// <summary>How many points one run of the unlock fill adds while tool <paramref name="unlockToolIndex"/> is the newest.</summary>
    internal int UnlockUpValue(int unlockToolIndex)
        => unlockToolIndex >= 0 && unlockToolIndex < NeedUnlockTools.Length ? NeedUnlockTools[unlockToolIndex].UpValue : 10;

    /// <summary>The step count of one fill run: 10 from the seventh tool on, else the newest tool's points.</summary>
    internal int UnlockFillSteps() => UnlockToolIndex > 6 ? 10 : UnlockUpValue(UnlockToolIndex);

    // the second finish panel's fill run: the bar grows by the newest tool's step, one point a frame
    private void UnlockToolFillAnim2(bool isDouble) => StartCoroutine(UnlockToolFillAnim2Run());

    private IEnumerator UnlockToolFillAnim2Run()
    {
        var panel = Node.Find("FinishPanel2");
        var toolName = panel?.Find("ToolNameText")?.Transform;
        var fillBar = panel?.Find("UnlockFillBG")?.Transform;
        var done = panel?.Find("DoneButton")?.Transform;
        if (panel == null || toolName == null || fillBar == null)
        {
            Log.Warning("FinishPanel2's tool name or fill bar missing: no fill animation");
            if (done != null) done.LocalScale = PanelOne;
            yield break;
        }
        foreach (var t in new[] { toolName, fillBar, done })
            if (t != null) t.LocalScale = Vector3.Zero;
        ShowUnlockFill(panel, UnlockToolFill);
        yield return new WaitForSeconds(1f);
        toolName.ScaleTo(PanelOne, 0.3f).SetDelay(0.2f).SetEase(Ease.OutBack);
        fillBar.ScaleTo(PanelOne, 0.3f).SetDelay(0.2f).SetEase(Ease.OutBack);

        int fill = UnlockToolFill;
        int steps = UnlockFillSteps();
        for (int i = 0; i < steps; i++)
        {
            fill = NextUnlockFill(fill);
            ShowUnlockFill(panel, fill);
            float s = 1f + 0.1f * fill / 100f;
            fillBar.LocalScale = new Vector3(s, s, 0f);
            yield return new WaitForSeconds(0.001f);
        }

        SetUnlockToolFill(fill);
        fillBar.ScaleTo(PanelOne, 0.1f).OnComplete(() =>
        {
            // a full bar queues the unlock panel for when the player leaves: leaving is what closes the
            // customer, so the panel cannot skip it
            if (fill > 99) UnlockNewToolHandle = SetUnlockNewToolPanel;
            done?.ScaleTo(PanelOne, 0.3f).SetDelay(0.2f).SetEase(Ease.OutBack);
        });
    }

    /// <summary>Opens the unlock panel for the tool at <see cref="UnlockToolIndex"/>, or for the next locked skin once every tool is owned.</summary>
    public void SetUnlockNewToolPanel()
    {
        var showcase = ShowcaseManager._ShowcaseManager;
        bool skin = UnlockToolIndex > 7;
        if (skin && (showcase == null || showcase.LockedSkinNameCount == 0))
        {
            // every tool and every skin is owned: nothing is left to present
            Log.Info("unlock: every tool and skin is owned; no unlock panel");
            RefreshStartPanelSoon();
            return;
        }
        var panel = Node.Find("UnlockNewToolPanel");
        if (panel == null)
        {
            Log.Warning("UnlockNewToolPanel missing: the unlock cannot be shown");
            RefreshStartPanelSoon();
            return;
        }
        // the fill starts again for the next unlock
        SetUnlockToolFill(0);

        StopFinishFootAnim();
        if (Node.FindByName("ShowFoot") is { } showFoot && showFoot.Children.Count > 0) showFoot.Children[0].SetActive(false);

        Transform? model = null;
        var models = Node.FindByName("UnlockToolModels");
        if (models != null)
        {
            foreach (var c in models.Children) if (c.ActiveSelf) c.SetActive(false);
            models.Transform.KillTweens();
        }
        if (!skin)
        {
            if (models != null && UnlockToolIndex < models.Children.Count)
            {
                models.Children[UnlockToolIndex].SetActive(true);
                model = models.Transform;
            }
        }
        else
        {
            string next = showcase!.LockedSkin0Name;
            var gift = Node.FindByName("Gift")?.Find("Skin");
            if (gift != null)
            {
                gift.Transform.LocalScale = Vector3.One;
                gift.Transform.LocalPosition = new Vector3(0f, 0.186f, -1.2f);
                foreach (var c in gift.Children)
                    if (c.Name == next)
                    {
                        IsOpenedGift = true;
                        IsUnlockNewSkin_NoGift = true;
                        c.SetActive(true);
                        break;
                    }
                model = gift.Transform;
            }
            else
            {
                // without the gift's skin models the panel shows the skin on its tool's turning model
                IsOpenedGift = true;
                IsUnlockNewSkin_NoGift = true;
                int slot = next[4] - '0';
                if (models != null && slot < models.Children.Count)
                {
                    var tool = models.Children[slot];
                    tool.SetActive(true);
                    string part = next[..^1].EndsWith('A') ? "SkinA_" : "SkinB_";
                    for (int k = 0; k < 3; k++) tool.Find(part + k)?.SetActive(k == next[^1] - '0');
                    model = models.Transform;
                }
            }
        }
        if (model != null)
        {
            model.EulerAngles = Vector3.Zero;
            model.RotateBy(new Vector3(0f, 180f, 0f), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopKind.Incremental);
        }
        Node.FindByName("UnlockToolEffect")?.GetComponent<ParticleSystem>()?.Play();

        if (panel.Find("BGLight")?.Transform is { } light)
        {
            light.KillTweens();
            light.LocalEulerAngles = Vector3.Zero;
            light.RotateBy(new Vector3(0f, 0f, 30f), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopKind.Incremental);
        }
        if (panel.Find("ModelImage")?.Transform is { } image)
        {
            image.LocalScale = Vector3.Zero;
            image.ScaleTo(PanelOne, 0.5f).SetEase(Ease.OutBack).OnComplete(() => SoundManager._SoundManager?.PlaySound("new_item_unlock"));
        }
        SetUnlockPanelTexts(panel, skin ? showcase!.LockedSkin0Name : null);
        panel.SetActive(true);
        OpenNativeAd();
        Log.Info(skin ? $"unlock panel: skin {showcase!.LockedSkin0Name}" : $"unlock panel: tool {UnlockToolIndex}");
    }

    // the panel names what it presents: the tool's showcase name, or the skin's name from the skin table
    private void SetUnlockPanelTexts(Node panel, string? skin)
    {
        string name;
        if (skin == null)
            name = UnlockToolIndex < NeedUnlockTools.Length && NeedUnlockTools[UnlockToolIndex].ToolName.Length > 0
                ? NeedUnlockTools[UnlockToolIndex].ToolName
                : ShowcaseManager.SkinNames[Math.Clamp(UnlockToolIndex, 0, 7)].A[0];
        else
        {
            int slot = skin[4] - '0', variant = skin[^1] - '0';
            var (a, b) = ShowcaseManager.SkinNames[slot];
            var names = skin[..^1].EndsWith('A') ? a : b;
            name = variant < names.Length ? names[variant] : skin;
        }
        name = name.Replace("\n", "");
        GlyphSet.Register(name);
        SetText(panel, "Card/NameText", name);
    }

    /// <summary>The unlock panel's claim button: the camera flies to the showcase, where the unlock plays.</summary>
    public void UnlockNewTool()
    {
        SetNode("FinishPanel", false);
        SetNode("GamePanel", false);
        SetNode("StartPanel", false);
        HideTipCircle();
        var panel = Node.Find("UnlockNewToolPanel");
        panel?.SetActive(false);
        panel?.Find("BGLight")?.Transform.KillTweens();
        Node.FindByName("UnlockToolEffect")?.GetComponent<ParticleSystem>()?.Stop();

        SetNode("ShowcasePanel/LeftButton", false);
        SetNode("ShowcasePanel/RightButton", false);
        SetNode("ShowcasePanel/BackToFinishButton", true);
        SetNode("ShowcasePanel/BackToStartButton", false);
        ShowcaseManager._ShowcaseManager?.ShowToolName(UnlockToolIndex);

        if (Node.FindByName("UnlockToolModels") is { } models)
        {
            models.Transform.KillTweens();
            foreach (var c in models.Children) if (c.ActiveSelf) c.SetActive(false);
        }
        // the camera goes to the half of the shelf where the new tool stands, so that its unlock is seen
        CameraMove(UnlockToolIndex is >= 4 and <= 7 ? 4 : 3, 1f, 0f, false, false);
        if (GiftPanelHandler != null) GiftPanelHandler();
        else Invoke("ShowcaseUnlock", 1.5f);
        ADManager.Instance.CloseAd("load_msg");
        Log.Info("unlock claimed");
    }

    /// <summary>Called by name after the claim: the showcase's unlock animation of the tool, or the skin's flight.</summary>
    public void ShowcaseUnlock()
    {
        var showcase = ShowcaseManager._ShowcaseManager;
        if (UnlockToolIndex > 7)
        {
            if (showcase == null || showcase.LockedSkinNameCount == 0)
            {
                ShowcaseUnlockSkin();
                return;
            }
            showcase.GetLockedSkinName();
            showcase.SkinUnlock();
            return;
        }
        SetNode("ShowcasePanel/LeftButton", false);
        SetNode("ShowcasePanel/RightButton", false);
        SetNode("ShowcasePanel", true);
        showcase?.ShowcaseUnlock(UnlockToolIndex);
    }

    /// <summary>Called by the showcase when a skin has flown into its tool: the showcase panel opens with the right way back.</summary>
    public void ShowcaseUnlockSkin()
    {
        if (Node.FindByName("Gift")?.Find("Skin") is { } gift)
        {
            gift.Transform.KillTweens();
            foreach (var c in gift.Children) c.SetActive(false);
        }
        SetNode("ShowcasePanel/BackToFinishButton", IsOpenedGift);
        SetNode("ShowcasePanel/BackToStartButton", !IsOpenedGift);
        SetNode("ShowcasePanel/LeftButton", false);
        SetNode("ShowcasePanel/RightButton", false);
        SetNode("ShowcasePanel", true);
    }

    /// <summary>Whether the showcase still has locked skins.</summary>
    internal static bool ShowcaseHasLockedSkins()
        => ShowcaseManager._ShowcaseManager is { } s ? s.LockedSkinNameCount > 0 : ShowcaseManager.StoreHasLockedSkins();

    partial void StagingShowToolName(int unlockToolIndex) => ShowcaseManager._ShowcaseManager?.ShowToolName(unlockToolIndex);

    partial void StagingHideToolName()
    {
        var showcase = ShowcaseManager._ShowcaseManager;
        if (showcase == null) return;
        if (showcase.IsOpenedSecondPanel) showcase.SecondPanelBack();
        showcase.HideToolName();
    }

    // one refresh, however many callers ask for it in the same moment
    private void RefreshStartPanelSoon()
    {
        if (!IsInvoking("UpdateStartPanelUI")) Invoke("UpdateStartPanelUI", 0.1f);
    }
}
