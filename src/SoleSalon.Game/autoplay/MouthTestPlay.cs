using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The built-in player at the mouth table: it taps the start panel's mouth-test button, waits for the mouth
/// and the swab, wipes the bubbles it sees in strokes that start where the swab is drawn and run from bubble
/// to nearest bubble, and waits, once the sample is taken, until the start panel is back.
/// </summary>
internal sealed class MouthTestPlay
{
    // the hand wipes a little slower than it treats a foot: the bubbles are small and close together
    private const float StrokeSpeed = 9f;
    // strokes before the player gives up on the sample
    private const int MostStrokes = 12;

    private enum Stage { TapButton, Wipe, WaitForPanel, Done }

    private Stage _stage = Stage.TapButton;
    private int _strokes;

    /// <summary>Set when the test cannot be finished; the reason says what was tried.</summary>
    public string? Failure { get; private set; }
    /// <summary>True once play is back at the start panel after the test.</summary>
    public bool Done => _stage == Stage.Done;

    /// <summary>The next gesture, or null while there is nothing to do but wait (<paramref name="waitingFor"/> says for what).</summary>
    public Gesture? Next(GameManager gm, out string waitingFor)
    {
        waitingFor = "the mouth test";
        switch (_stage)
        {
            case Stage.TapButton:
                if (ScreenReading.Tappable(gm.Node, MouthBuilder.ButtonPath) is not { } button)
                {
                    waitingFor = "the mouth-test button";
                    return null;
                }
                Log.Info("autoplay: taps the mouth-test button");
                _stage = Stage.Wipe;
                return new TapGesture(button);

            case Stage.Wipe:
                var mouth = gm.CurrentMouth;
                var swab = gm.Tools.Length > GameManager.SwabToolIndex ? gm.Tools[GameManager.SwabToolIndex] : null;
                if (mouth != null && mouth.Node.Find("Sample") is { ActiveSelf: false })
                {
                    Log.Info("autoplay: the mouth sample is taken");
                    _stage = Stage.WaitForPanel;
                    return null;
                }
                if (mouth == null || swab is not { ActiveInHierarchy: true } || ScreenReading.Project(swab.Transform.Position) is not { } from)
                {
                    waitingFor = "the mouth and the swab";
                    return null;
                }
                var bubbles = mouth.SampleBubbles.Where(b => b.ActiveInHierarchy)
                    .Select(b => ScreenReading.Project(b.Transform.Position)).OfType<Vector2>().ToList();
                if (bubbles.Count == 0)
                {
                    waitingFor = "the sample's bubbles";
                    return null;
                }
                if (++_strokes > MostStrokes)
                {
                    Failure = $"autoplay: {MostStrokes} strokes left {bubbles.Count} bubbles of the mouth sample";
                    _stage = Stage.Done;
                    return null;
                }
                return new StrokeGesture(Path(from, bubbles), StrokeSpeed);

            case Stage.WaitForPanel:
                // the swab goes into its bottle and the camera flies back: the start button shows again when it is there
                if (ScreenReading.Tappable(gm.Node, "StartPanel/StartButton") != null)
                {
                    Log.Info("autoplay: back at the start panel after the mouth test");
                    _stage = Stage.Done;
                    return null;
                }
                waitingFor = "the start panel after the mouth test";
                return null;
        }
        return null;
    }

    // from the swab to the nearest bubble, then on to the nearest of the rest
    private static List<Vector2> Path(Vector2 from, List<Vector2> bubbles)
    {
        var path = new List<Vector2> { from };
        var left = new List<Vector2>(bubbles);
        var at = from;
        while (left.Count > 0)
        {
            int best = 0;
            for (int i = 1; i < left.Count; i++)
                if (Vector2.DistanceSquared(at, left[i]) < Vector2.DistanceSquared(at, left[best])) best = i;
            at = left[best];
            left.RemoveAt(best);
            path.Add(at);
        }
        return path;
    }
}
