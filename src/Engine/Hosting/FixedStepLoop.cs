namespace SoleSalon.Engine;

/// <summary>
/// Turns real time into fixed simulation steps for a host that draws: the time since the last drawn frame
/// is accumulated and paid out in steps of <see cref="Step"/> seconds, at most <see cref="MaxSteps"/> for
/// one drawn frame, so that down to 15 drawn frames a second the game still plays in real time. Time due
/// beyond that is dropped (the game slows down rather than jumping ahead), and each slow episode is logged
/// once, when it ends: how many drawn frames it lasted and how much play it dropped.
/// </summary>
public sealed class FixedStepLoop
{
    /// <summary>Seconds of game time per step: the same step as the headless host.</summary>
    public const float Step = HeadlessHost.Step;
    /// <summary>Most steps one drawn frame runs.</summary>
    public const int MaxSteps = 4;

    // what is due and not yet stepped, in seconds; the first drawn frame runs one step
    private double _due = Step;
    private int _slowFrames;
    private double _dropped;

    /// <summary>Slow episodes logged so far.</summary>
    public int SlowEpisodes { get; private set; }

    /// <summary>Seconds of play dropped over the whole run.</summary>
    public double DroppedSeconds { get; private set; }

    /// <summary>
    /// The number of steps that the drawn frame starting now runs, <paramref name="elapsedSeconds"/> of real
    /// time after the last one (0 when no step is due yet: the frame is drawn as the last step left it).
    /// </summary>
    public int StepsFor(double elapsedSeconds)
    {
        if (double.IsFinite(elapsedSeconds) && elapsedSeconds > 0) _due += elapsedSeconds;
        // a hair of slack so that 1/60 s measured as 0.016666 still pays a step
        int steps = (int)Math.Floor(_due / Step + 1e-6);
        if (steps > MaxSteps)
        {
            double drop = _due - MaxSteps * Step;
            _slowFrames++;
            _dropped += drop;
            DroppedSeconds += drop;
            steps = MaxSteps;
            _due = MaxSteps * Step;
        }
        else EndSlowEpisode();
        _due = Math.Max(0, _due - steps * Step);
        return steps;
    }

    /// <summary>Logs the slow episode under way, if any (the host calls it when it stops).</summary>
    public void EndSlowEpisode()
    {
        if (_slowFrames == 0) return;
        Log.Warning($"frame pacing: {_slowFrames} drawn frame{(_slowFrames == 1 ? "" : "s")} fell behind real time; {_dropped:0.00} s of play dropped (the game slows down below {1f / (Step * MaxSteps):0} frames a second)");
        SlowEpisodes++;
        _slowFrames = 0;
        _dropped = 0;
    }
}
