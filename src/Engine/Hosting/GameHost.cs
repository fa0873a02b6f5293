namespace SoleSalon.Engine;

/// <summary>
/// Runs frames. One frame: time, input, canvas presses, trigger contacts, Start/Update, delayed calls and
/// coroutines, tweens, LateUpdate, drawing, end-of-frame coroutines, destruction, scene loads.
/// </summary>
public abstract class GameHost : IDisposable
{
    private readonly List<Component> _buf = new();
    private bool _quitDone;

    /// <summary>Resets every engine-wide state so that a new host starts from nothing.</summary>
    protected GameHost(int width, int height)
    {
        EngineState.Reset();
        Screen.SetSize(width, height);
    }

    /// <summary>Frames run by this host.</summary>
    public int Frames { get; private set; }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> unscaled seconds.</summary>
    public void RunFrame(float deltaSeconds)
    {
        Time.BeginFrame(deltaSeconds);
        Input.BeginFrame();
        Canvas.ProcessPointer();
        Physics.StepContacts();

        var scene = SceneManager.ActiveScene;
        Snapshot();
        // Start runs for every component due this frame before any Update
        foreach (var c in _buf)
        {
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            try { c.Start(); } catch (Exception e) { Log.Exception(e); }
        }
        foreach (var c in _buf)
        {
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { c.Update(); } catch (Exception e) { Log.Exception(e); }
        }
        Scheduler.Tick();
        Tweens.Tick();
        Snapshot();
        foreach (var c in _buf)
        {
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { c.LateUpdate(); } catch (Exception e) { Log.Exception(e); }
        }
        _buf.Clear();

        Render();
        Scheduler.EndOfFrame();
        SceneManager.FlushDestroyQueue();
        SceneManager.ProcessLoads();
        Input.EndFrame();
        Frames++;
        _ = scene;
    }

    private void Snapshot()
    {
        _buf.Clear();
        foreach (var s in SceneManager.LoadedScenes) s.Snapshot(_buf);
    }

    /// <summary>Draws the frame (the window host); the headless host draws nothing.</summary>
    protected virtual void Render() { }

    /// <summary>Runs the quit rules once: components' OnApplicationQuit, then <see cref="Application.Quitting"/>.</summary>
    public void Quit()
    {
        if (_quitDone) return;
        _quitDone = true;
        SceneManager.QuitAll();
        Application.RaiseQuitting();
    }

    /// <summary>Reports focus changes to every component (OnApplicationPause) and to <see cref="Application.PauseChanged"/>.</summary>
    public void SetFocused(bool focused)
    {
        if (focused == Application.IsFocused) return;
        Snapshot();
        foreach (var c in _buf)
        {
            if (!c.Awoken || c.IsDestroyed) continue;
            try { c.OnApplicationPause(!focused); } catch (Exception e) { Log.Exception(e); }
        }
        _buf.Clear();
        Application.SetFocused(focused);
    }

    /// <summary>Quits if not done yet.</summary>
    public virtual void Dispose()
    {
        Quit();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Runs frames with a fixed 1/60 s step as fast as possible and draws nothing (tests, benchmarks).</summary>
public sealed class HeadlessHost : GameHost
{
    /// <summary>The fixed frame step in seconds.</summary>
    public const float Step = 1f / 60f;

    /// <summary>Creates a headless host with a virtual screen size.</summary>
    public HeadlessHost(int width = 540, int height = 1080) : base(width, height)
    {
        // it draws nothing, so it can stand in for every shader a backend provides
        Shader.Register(new Shader(Shader.SeparableGlassBlur));
    }

    /// <summary>Runs one fixed-step frame.</summary>
    public void Tick() => RunFrame(Step);

    /// <summary>Runs n fixed-step frames (stops early when a quit is requested).</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames && !Application.QuitRequested; i++) Tick();
    }

    /// <summary>Runs frames until the condition holds; false when it did not within maxFrames.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Tick();
        }
        return condition();
    }

    /// <summary>Runs frames for the given number of seconds of game time.</summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / Step - 1e-4f));
}

/// <summary>Clears every engine-wide state (hosts call it when they start).</summary>
internal static class EngineState
{
    public static void Reset()
    {
        Log.Reset();
        SceneManager.Reset();
        Scheduler.Reset();
        Time.Reset();
        Application.Reset();
        Screen.ResetBands();
        Input.Reset();
        Physics.Reset();
        Tweens.Reset();
        Canvas.ResetAll();
        Camera.ResetAll();
        Shader.ResetAll();
        SystemInfo.ResetAll();
        EngineModules.ResetAll();
    }
}

/// <summary>Lets engine modules register their own reset step (audio, haptics, store …).</summary>
public static class EngineModules
{
    private static readonly List<Action> _resets = new();

    /// <summary>Registers a reset that runs whenever a host starts.</summary>
    public static void OnReset(Action reset) { lock (_resets) if (!_resets.Contains(reset)) _resets.Add(reset); }

    internal static void ResetAll()
    {
        Action[] r;
        lock (_resets) r = _resets.ToArray();
        foreach (var a in r) a();
    }
}
