using System.Numerics;
using SoleSalon.Engine;

namespace Vexa;

/// <summary>
/// The desktop publisher screens: a privacy settings panel that says what the game keeps (its progress and
/// the analytics file in the data folder, nothing sent anywhere) and closes with its button.
/// </summary>
public sealed class KVZDesktop : IKVZService
{
    private Action? _closed;

    /// <summary>The privacy panel (created on first use).</summary>
    public static Node Panel => PlatformCanvas.Panel("PrivacySettings", Build);

    /// <inheritdoc />
    public void ShowPrivacySettings(Action? PrivacySettingsClosedAction)
    {
        _closed = PrivacySettingsClosedAction;
        var panel = Panel;
        var close = panel.Find("Card/Close")!.GetComponent<Button>()!;
        close.OnClick.RemoveAllListeners();
        close.OnClick.AddListener(Close);
        panel.Find("Card/Body")!.GetComponent<Text>()!.Content =
            "本游戏只在这台电脑上保存你的进度，以及一份统计记录（analytics.jsonl）。\n不会向任何地方发送数据。\n\n数据文件夹：\n" + Application.PersistentDataPath;
        panel.SetActive(true);
    }

    private void Close()
    {
        Panel.SetActive(false);
        var cb = _closed;
        _closed = null;
        try { cb?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static Node Build(Node root)
    {
        var ink = new Color(0.30f, 0.20f, 0.18f);
        var shade = Ui.Image(root, "PrivacySettings", Anchor.Stretch, Vector2.Zero, Vector2.Zero, null, new Color(0.12f, 0.08f, 0.10f, 0.7f));
        var card = Ui.Image(shade.Node, "Card", Anchor.Center, Vector2.Zero, new Vector2(900, 800), UiSprites.RoundedRect(90, 90, 28), new Color(1f, 0.96f, 0.92f));
        Ui.Text(card.Node, "Title", Anchor.Top, new Vector2(0, -50), new Vector2(800, 90), "隐私设置", 60, ink);
        var body = Ui.Text(card.Node, "Body", Anchor.Stretch, new Vector2(0, 0), new Vector2(-120, -340), "", 38, ink, TextAnchor.UpperLeft);
        body.BestFit = true;
        Ui.Button(card.Node, "Close", Anchor.Bottom, new Vector2(0, 60), new Vector2(360, 110), UiSprites.RoundedRect(50, 50, 25),
            new Color(0.96f, 0.55f, 0.45f), "好的", 44, Color.White);
        return shade.Node;
    }
}
