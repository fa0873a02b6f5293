using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// the floating tip: a short line that rises from below the centre and fades
public partial class GameManager
{
    /// <summary>Back-key presses counted towards the exit confirmation; a tip that goes resets it.</summary>
    public int PressBackNumber;

    // the tip's rise in canvas units from the centre: from below the centre, or through a clear band of an open panel
    private (float From, float To) TipPath() => FinishTipBand() ?? (-250f, 150f);

    /// <summary>Shows <paramref name="Tip"/> as a rising, fading line; several tips can float at once.</summary>
    public void ShowGameTip(string Tip)
    {
        Haptics.Play(HapticType.Warning);
        Log.Info("tip: " + Tip);
        if (GameTipTextTemplate == null)
        {
            Log.Warning("ShowGameTip: no tip template in the scene");
            return;
        }
        var text = Node.Instantiate(GameTipTextTemplate.Node, Node).GetComponent<Text>()!;
        text.Content = Tip;
        var t = text.Transform;
        var (from, to) = TipPath();
        t.LocalPosition = new Vector3(0f, from, 0f);
        t.LocalMoveYTo(to, 1f);
        text.FadeTo(0f, 0.3f).SetDelay(0.7f).OnComplete(() =>
        {
            Node.Destroy(text.Node);
            PressBackNumber = 0;
        });
    }
}
