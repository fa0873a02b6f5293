namespace SoleSalon.Engine;

/// <summary>
/// Runs frames. One frame: time, input, canvas presses, trigger contacts, Start/Update, delayed calls and
/// coroutines, tweens, LateUpdate, drawing, end-of-frame coroutines, destruction, scene loads.
/// <para>
/// A host owns its <see cref="EngineContext"/>: the clock, input, scenes, physics, audio, haptics,
/// scheduler, canvas, store and log that the static facades read while this host runs. Creating a host
/// makes its context current on the creating thread, and every frame makes it current again, so hosts
/// can run one after the other, or side by side on separate threads, without seeing each other.
/// </para>
/// </summary>
public abstract class GameHost : IDisposable
{
    private readonly List<Component> _buf = new();
    private bool _quitDone, _disposed;

    private readonly bool _ownsContext;

    /// <summary>
    /// Starts a host, current from now on for the creating code. Without <paramref name="context"/> the host
    /// makes a fresh one of its own and disposes it with itself; a context handed in (one a program prepared
    /// its data folder, log and store in) stays its maker's to dispose.
    /// </summary>
    protected GameHost(int width, int height, EngineContext? context = null)
    {
        _ownsContext = context == null;
        Context = context ?? new EngineContext();
        Context.AttachTo(this);
        Context.MakeCurrent();
        // the log's state is made first so that it goes last: what closes after it still logs somewhere
        _ = Log.ToConsole;
        Screen.SetSize(width, height);
    }

    /// <summary>The state this host owns (see <see cref="EngineContext"/>).</summary>
    public EngineContext Context { get; }

    /// <summary>Frames run by this host.</summary>
    public int Frames { get; private set; }

    /// <summary>Makes this host's state the current one for the running code until the scope is disposed.</summary>
    public EngineContext.Scope Enter() => Context.Enter();

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> unscaled seconds and draws it.</summary>
    public void RunFrame(float deltaSeconds) => RunFrame(deltaSeconds, render: true);

    /// <summary>
    /// Runs one frame of <paramref name="deltaSeconds"/> unscaled seconds; with <paramref name="render"/> false
    /// the frame is simulated without drawing (a step that a later step of the same drawn frame follows).
    /// </summary>
    public void RunFrame(float deltaSeconds, bool render)
    {
        Context.MakeCurrent();
        // what owners released last frame goes before anything is drawn again
        if (GpuResources.Pending > 0) GpuResources.Drain(_free ??= FreeReleased);
        Time.BeginFrame(deltaSeconds);
        Input.BeginFrame();
        Canvas.ProcessPointer();
        Physics.StepContacts();

        // the components are walked in place (no copy): those made during a walk wait for the next frame's
        var (active, kept) = SceneManager.LoadedPair();
        int na = active?.BeginPass() ?? 0, nk = kept?.BeginPass() ?? 0;
        try
        {
            // Start runs for every component due this frame before any Update
            Walk(active, na, Hook.Start);
            Walk(kept, nk, Hook.Start);
            Walk(active, na, Hook.Update);
            Walk(kept, nk, Hook.Update);
        }
        finally
        {
            active?.EndPass();
            kept?.EndPass();
        }
        Scheduler.Tick();
        Tweens.Tick();
        (active, kept) = SceneManager.LoadedPair();
        na = active?.BeginPass() ?? 0;
        nk = kept?.BeginPass() ?? 0;
        try
        {
            Walk(active, na, Hook.LateUpdate);
            Walk(kept, nk, Hook.LateUpdate);
        }
        finally
        {
            active?.EndPass();
            kept?.EndPass();
        }

        if (render) Render();
        Scheduler.EndOfFrame();
        SceneManager.FlushDestroyQueue();
        SceneManager.ProcessLoads(render);
        Input.EndFrame();
        Frames++;
    }

    private enum Hook { Start, Update, LateUpdate }

    private static void Walk(Scene? scene, int slots, Hook hook)
    {
        if (scene == null) return;
        for (int i = 0; i < slots; i++)
        {
            var c = scene.Slot(i);
            if (c == null) continue;
            if (hook == Hook.Start)
            {
                if (c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                try { c.Start(); } catch (Exception e) { Log.Exception(e); }
            }
            else
            {
                if (!c.Started || !c.IsActiveAndEnabled) continue;
                try
                {
                    if (hook == Hook.Update) c.Update();
                    else c.LateUpdate();
                }
                catch (Exception e) { Log.Exception(e); }
            }
        }
    }

    private void Snapshot()
    {
        _buf.Clear();
        foreach (var s in SceneManager.LoadedScenes) s.Snapshot(_buf);
    }

    /// <summary>Draws the frame (the window host); the headless host draws nothing.</summary>
    protected virtual void Render() { }

    /// <summary>
    /// Frees the backend's copy of one released mesh, texture, render texture or particle system, at the start
    /// of a frame (see <see cref="GpuResources"/>). A host without copies has nothing to free.
    /// </summary>
    protected virtual void FreeReleased(object resource) { }
    private Action<object>? _free;

    /// <summary>Runs the quit rules once: components' OnApplicationQuit, then <see cref="Application.Quitting"/>.</summary>
    public void Quit()
    {
        if (_quitDone) return;
        _quitDone = true;
        Context.MakeCurrent();
        SceneManager.QuitAll();
        Application.RaiseQuitting();
    }

    /// <summary>Reports focus changes to every component (OnApplicationPause) and to <see cref="Application.PauseChanged"/>.</summary>
    public void SetFocused(bool focused)
    {
        Context.MakeCurrent();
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

    /// <summary>Quits if not done yet, then lets go of everything the host kept.</summary>
    public virtual void Dispose()
    {
        if (_disposed || Context.IsDisposed) return;
        _disposed = true;
        Context.MakeCurrent();
        Quit();
        try { ReleaseResources(); }
        finally { if (_ownsContext) Context.Dispose(); }
        GC.SuppressFinalize(this);
    }

    /// <summary>Frees what the host itself holds outside its context (a window, a device), while its context is still there.</summary>
    protected virtual void ReleaseResources() { }
}

/// <summary>Runs frames with a fixed 1/60 s step as fast as possible and draws nothing (tests, benchmarks).</summary>
public sealed class HeadlessHost : GameHost
{
    /// <summary>The fixed frame step in seconds.</summary>
    public const float Step = 1f / 60f;

    /// <summary>Creates a headless host with a virtual screen size (the configuration's default size unless given).</summary>
    public HeadlessHost(int? width = null, int? height = null, EngineContext? context = null)
        : base(width ?? ConfigOf(context).ScreenWidth, height ?? ConfigOf(context).ScreenHeight, context)
    {
        // it draws nothing, so it can stand in for every shader a backend provides
        Shader.Register(new Shader(Shader.SeparableGlassBlur));
    }

    private static EngineConfig ConfigOf(EngineContext? context) => context?.Config ?? EngineConfig.Required();

    /// <summary>
    /// When set, the host keeps count of the GPU copies a window would hold (see <see cref="GpuResidency"/>):
    /// for tests that play on and look for resources nobody releases.
    /// </summary>
    public GpuResidency? Residency { get; set; }

    /// <summary>Runs one fixed-step frame.</summary>
    public void Tick() => RunFrame(Step);

    /// <inheritdoc />
    protected override void Render() => Residency?.Observe();

    /// <inheritdoc />
    protected override void FreeReleased(object resource) => Residency?.Free(resource);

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
