using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The built-in player: plays through the input layer alone, as a person would. Before each frame it sets
/// the pointer; it reads only what is on screen (buttons where they are drawn, the foot's areas where the
/// camera shows them) and acts with gestures of a hand: taps and strokes. It starts the day from the start
/// panel, waits for the customer's foot, treats it tool by tool, takes the pay on the finish panel and goes on
/// with the day's next customer; a headless run ends when its last day is over.
/// </summary>
public sealed class AutoPlayer
{
    private enum Goal { StartDay, Practice, MouthTest, FitUp, WaitForFoot, TreatFoot, FinishPanel, Done }

    // what the player waits for before it gives up, in frames (a minute of play)
    private const int Patience = 3600;

    private Goal _goal = Goal.StartDay;
    private TreatFoot? _treat;
    private MouthTestPlay? _mouthTest;
    private FinishPlay? _finish;
    private FitUpPlay? _fitUp;
    private OfferPlay? _offer;
    private TutoPlay? _tuto;
    private GameManager? _seenSalon;
    private readonly UnlockPlay _unlock = new();
    // the start panel's day title when the player first started the day: another title means the day is over
    private string? _dayTitle;
    private Vector2 _pointer = new(-1f, -1f);
    // the last finite pointer position handed to the input layer
    private Vector2 _lastPointer = new(-1f, -1f);
    private bool _down;
    private Gesture? _gesture;
    private Action? _afterGesture;
    private int _waited;
    // human pace: steps of the pause still to wait before the next decision, and steps since the last pointer sample
    private int _pauseLeft;
    private int _sinceSample;
    // when the work on the foot in hand began (game seconds), and whether it is the extra care step
    private float _footSince;
    private bool _extraStep;

    /// <summary>The pointer is sampled 20 times a second at the human pace: every third fixed step.</summary>
    internal const int HumanSampleSteps = 3;

    /// <summary>How fast the player's hand goes (the default pace, or a person's).</summary>
    public AutoPlayPace Pace { get; init; } = AutoPlayPace.Default;

    private bool Human => Pace == AutoPlayPace.Human;

    /// <summary>A player who comes in at a foot already on screen and treats it (scene tests of a single step).</summary>
    internal static AutoPlayer AtTheFoot() => new() { _goal = Goal.TreatFoot, _treat = new TreatFoot(false), _oneFoot = true };

    // a player of one foot only is done when it is treated; otherwise the finish panel comes next
    private bool _oneFoot;

    /// <summary>
    /// Whether the player takes the mouth sample test, once, the first time the start panel offers it, before it
    /// starts the day (on by default).
    /// </summary>
    public bool TakesMouthTest { get; init; } = true;

    /// <summary>
    /// Whether the player stops at the first finish panel once its done button has come in, leaving the panel
    /// on screen (to look at it or time it).
    /// </summary>
    public bool HoldsFinishPanel { get; init; }

    /// <summary>How many days the player finishes before it stops (1 by default: the day it starts).</summary>
    public int Days { get; init; } = 1;

    // days finished so far
    private int _daysPlayed;

    /// <summary>Set when the player could not go on; the reason is logged.</summary>
    public string? Failure { get; private set; }
    /// <summary>True when the player has nothing more to do.</summary>
    public bool Finished => _goal == Goal.Done;

    /// <summary>Called before every frame: decides and sets the raw pointer for the coming frame.</summary>
    public void BeforeFrame()
    {
        // a held finish panel is the person's: the mouse reaches it as it does without the player
        if (HoldsFinishPanel && Finished && Failure == null) return;
        // the cure sparkle ends the work on a foot at once: the hand lets go mid-stroke
        if (_goal is Goal.TreatFoot or Goal.Practice && _gesture != null && GameManager._GameManager?._Foot is { IsDestroyed: false } treated && TreatFoot.IsTreated(treated))
        {
            _gesture = null;
            _afterGesture = null;
            _down = false;
        }
        if (Human)
        {
            // between two gestures a person pauses with the button up; the pointer is read 20 times a second and
            // stays where it was read in between
            if (_pauseLeft > 0)
            {
                _pauseLeft--;
                _down = false;
                Input.SetPointer(_lastPointer, false);
                return;
            }
            if (_sinceSample++ % HumanSampleSteps != 0)
            {
                Input.SetPointer(_lastPointer, _down);
                return;
            }
        }
        if (_gesture != null && !_gesture.Step(ref _pointer, ref _down))
        {
            _gesture = null;
            _down = false;
            var then = _afterGesture;
            _afterGesture = null;
            then?.Invoke();
            if (Human)
            {
                // 0.3–0.8 s, drawn from the game's own seeded source so that a seeded run repeats
                _pauseLeft = GameRandom.Range(18, 48);
                _sinceSample = 0;
                if (ScreenReading.IsFinite(_pointer)) _lastPointer = _pointer;
                Input.SetPointer(_lastPointer, false);
                return;
            }
        }
        if (_gesture == null) Decide();
        if (!ScreenReading.IsFinite(_pointer))
        {
            // a gesture aimed at no point: the hand lets go where it last was instead of pressing there
            Log.Warning($"autoplay: a gesture points at {_pointer}, not a point on the screen; the hand lets go");
            _pointer = _lastPointer;
            _down = false;
            _gesture = null;
            _afterGesture = null;
        }
        _lastPointer = _pointer;
        Input.SetPointer(_pointer, _down);
    }

    private void Decide()
    {
        var gm = GameManager._GameManager;
        if (gm == null || gm.IsDestroyed || !gm.Node.ActiveInHierarchy)
        {
            Wait("the salon to load");
            return;
        }
        // the salon is seen once its first frame is drawn (the first launch replaces the start panel then)
        if (gm != _seenSalon)
        {
            _seenSalon = gm;
            Wait("the salon's first frame");
            return;
        }
        switch (_goal)
        {
            case Goal.StartDay:
                // a first launch opens on the practice feet
                if (_tuto == null && TutoPlay.InPractice(gm))
                {
                    _tuto = new TutoPlay(Human);
                    _goal = Goal.Practice;
                    Decide();
                }
                else if (_unlock.Next(gm, out var unlockWait) is { } unlockTap) Do(unlockTap);
                else if (_unlock.Busy) Wait(unlockWait);
                else if (BonusPlay.Next(gm, out var bonusTap, out var bonusWait) is var bonus && bonus == BonusPlay.Answer.Wait) Wait(bonusWait);
                else if (bonusTap != null) Do(bonusTap, bonus == BonusPlay.Answer.AdmitVip ? () => _goal = Goal.WaitForFoot : null);
                else if (TakesMouthTest && _mouthTest == null && ScreenReading.Tappable(gm.Node, MouthBuilder.ButtonPath) != null)
                {
                    _mouthTest = new MouthTestPlay();
                    _goal = Goal.MouthTest;
                    Decide();
                }
                else if (ScreenReading.Tappable(gm.Node, "StartPanel/StartButton") is { } start)
                {
                    var title = gm.Node.Find("StartPanel/DayInfo/DayText")?.GetComponent<Text>()?.Content;
                    _dayTitle ??= title;
                    if (title != _dayTitle)
                    {
                        _dayTitle = title;
                        Log.Info($"autoplay: the day is over ({title} is next)");
                        if (++_daysPlayed >= Days)
                        {
                            _goal = Goal.Done;
                            break;
                        }
                    }
                    if (_fitUp == null && FitUpPlay.Wanted(gm) && ScreenReading.Tappable(gm.Node, "StartPanel/FitUpButton") != null)
                    {
                        _fitUp = new FitUpPlay();
                        _goal = Goal.FitUp;
                        Decide();
                        break;
                    }
                    Log.Info("autoplay: taps the start button");
                    _fitUp = null;
                    Do(new TapGesture(start), () => _goal = Goal.WaitForFoot);
                }
                else Wait("the start button");
                break;
            case Goal.Practice:
                var practice = _tuto!.Next(gm, out var practiceWait);
                if (_tuto.Failure != null)
                {
                    Failure = _tuto.Failure;
                    Log.Error(Failure);
                    _goal = Goal.Done;
                }
                else if (practice != null) Do(practice, _tuto.Opened ? () => _goal = Goal.StartDay : null);
                else Wait(practiceWait);
                break;
            case Goal.MouthTest:
                var mouthGesture = _mouthTest!.Next(gm, out var mouthWait);
                if (_mouthTest.Failure != null)
                {
                    Failure = _mouthTest.Failure;
                    Log.Error(Failure);
                    _goal = Goal.Done;
                }
                else if (_mouthTest.Done) _goal = Goal.StartDay;
                else if (mouthGesture != null) Do(mouthGesture);
                else Wait(mouthWait);
                break;
            case Goal.FitUp:
                var fitTap = _fitUp!.Next(gm, out var fitWait);
                if (_fitUp.Done) _goal = Goal.StartDay;
                else if (fitTap != null) Do(fitTap);
                else Wait(fitWait);
                break;
            case Goal.WaitForFoot:
                // the game panel shows the foot's tool bar; an extras-only visit shows no panel, its extra care
                // tool comes out by itself once the foot is in view
                if (gm._Foot != null && !gm._Foot.IsDestroyed && (gm.Node.Find("GamePanel")?.ActiveInHierarchy == true
                    || gm.OnlyMoreStep && gm._Foot.IsMoreStep && gm.MoreStepTool.Any(t => t.ActiveInHierarchy)))
                {
                    Log.Info($"autoplay: the foot of mission {GameProgress.PeopleNumber + 1} is on screen ({string.Join(", ", gm.CurListDiseaseType)})");
                    _treat = new TreatFoot(Human);
                    _footSince = Time.UnscaledTime;
                    _extraStep = gm.OnlyMoreStep;
                    _goal = Goal.TreatFoot;
                }
                else Wait("the customer's foot");
                break;
            case Goal.TreatFoot:
                var foot = gm._Foot;
                if (foot == null || foot.IsDestroyed || TreatFoot.IsTreated(foot) || OfferPlay.IsOpen(gm))
                {
                    Log.Info("autoplay: the foot is treated");
                    Log.Info($"autoplay: {(_extraStep ? "the extra step" : "the main steps")} took {(Time.UnscaledTime - _footSince).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} s");
                    _finish = new FinishPlay { LeavesToggle = HoldsFinishPanel };
                    _offer = null;
                    _goal = _oneFoot ? Goal.Done : Goal.FinishPanel;
                    break;
                }
                var gesture = _treat!.Next(gm, foot, out var waitingFor);
                if (_treat.Failure != null)
                {
                    Failure = _treat.Failure;
                    Log.Error(Failure);
                    _goal = Goal.Done;
                }
                else if (gesture != null) Do(gesture);
                else Wait(waitingFor);
                break;
            case Goal.FinishPanel:
                // every third customer the extra care offer comes before the finish panel; a taken step is one more to treat
                if (OfferPlay.IsOpen(gm) || _offer is { Taken: true })
                {
                    _offer ??= new OfferPlay();
                    if (!OfferPlay.IsOpen(gm) && gm.IsPlayedMoreStep)
                    {
                        _offer = null;
                        _treat = new TreatFoot(Human);
                        _footSince = Time.UnscaledTime;
                        _extraStep = true;
                        _goal = Goal.TreatFoot;
                        break;
                    }
                    var offerTap = _offer.Next(gm, out var offerWait);
                    if (offerTap != null) Do(offerTap);
                    else Wait(offerWait);
                    break;
                }
                var tap = _finish!.Next(gm, out var finishWait);
                if (HoldsFinishPanel && _finish.Done)
                {
                    Log.Info("autoplay: holds the finish panel");
                    _goal = Goal.Done;
                    break;
                }
                // after the done button the next customer waits at the start panel, or the next day does
                if (tap != null) Do(tap, _finish.Done ? () => _goal = Goal.StartDay : null);
                else Wait(finishWait);
                break;
        }
    }

    // starts a gesture; the pointer runs it from the coming frame on
    private void Do(Gesture gesture, Action? then = null)
    {
        _gesture = gesture;
        _afterGesture = then;
        _waited = 0;
        _gesture.Step(ref _pointer, ref _down);
    }

    private void Wait(string what)
    {
        _waited += Human ? HumanSampleSteps : 1;
        if (_waited < Patience || Failure != null) return;
        Failure = $"autoplay: waited {Patience / 60} s for {what}";
        Log.Error(Failure);
        _goal = Goal.Done;
    }
}

/// <summary>How fast the built-in player's hand goes.</summary>
public enum AutoPlayPace
{
    /// <summary>A pointer sample every step, quick strokes, no pauses: the fastest sure play.</summary>
    Default,
    /// <summary>
    /// A person's pace: 20 pointer samples a second, strokes of 300 ms, a pause of 0.3–0.8 s between
    /// gestures, drawn from the game's seeded source.
    /// </summary>
    Human,
}
