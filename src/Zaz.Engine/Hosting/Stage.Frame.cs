namespace Zaz.Engine;

public partial class Stage
{
    /// <summary>Fixed steps run per frame at most; time beyond that is dropped so a slow frame cannot snowball.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    readonly List<Element> destroyQueue = new();
    double fixedAccumulator;
    bool ticking;
    Action<Stage>? sceneBuilder;
    bool sceneLoadPending;

    public bool IsPaused { get; private set; }
    public bool IsQuitting { get; private set; }

    /// <summary>Fixed steps run in the last frame.</summary>
    public int FixedStepsThisFrame { get; private set; }

    /// <summary>
    /// One rendered frame: input, fixed steps, Update, timed sequences, LateUpdate, end-of-frame sequences,
    /// deferred destroys, then a pending scene load and the settings' save.
    /// </summary>
    public void Tick()
    {
        if (ticking)
        {
            Log.Error("Stage.Tick called from inside a frame; ignored");
            return;
        }
        ticking = true;
        try
        {
            double now = clock.Now;
            Time.BeginFrame(now - lastClock);
            lastClock = now;
            Input.BeginFrame();

            StartNewBehaviours();
            DispatchPointer();
            RunFixedSteps();
            RunPhase(updaters, Callback.Update);
            Coroutines.Run(endOfFrame: false);
            AdvanceTweens();
            RunPhase(lateUpdaters, Callback.LateUpdate);
            RunLayout();
            Coroutines.Run(endOfFrame: true);
            FlushDestroyed();
            if (sceneLoadPending) RunSceneLoad();
            if (Settings.IsDirty) Settings.Save();
            Input.EndFrame();
        }
        finally
        {
            ticking = false;
        }
    }

    void RunFixedSteps()
    {
        fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        while (fixedAccumulator + StageTime.Epsilon >= StageTime.FixedDeltaTime)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                fixedAccumulator = 0;
                break;
            }
            fixedAccumulator -= StageTime.FixedDeltaTime;
            steps++;
            RunPhase(fixedUpdaters, Callback.FixedUpdate);
        }
        if (fixedAccumulator < 0) fixedAccumulator = 0;
        FixedStepsThisFrame = steps;
    }

    internal void QueueDestroy(Element element) => destroyQueue.Add(element);

    void FlushDestroyed()
    {
        // Destroying runs OnDestroy, which may destroy more.
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var element in batch)
                if (element.Stage == this) Lifecycle.DestroyNow(element);
        }
    }

    /// <summary>
    /// Builds the scene. Called outside a frame it runs now; inside a frame, the whole tree is destroyed and the
    /// scene built at the end of that frame. Statics of the client are untouched either way.
    /// </summary>
    public void LoadScene(Action<Stage> build)
    {
        sceneBuilder = build;
        if (ticking) sceneLoadPending = true;
        else RunSceneLoad();
    }

    /// <summary>Destroys every element and builds the last loaded scene again.</summary>
    public void ReloadScene()
    {
        if (sceneBuilder == null)
        {
            Log.Error("ReloadScene: no scene was loaded");
            return;
        }
        LoadScene(sceneBuilder);
    }

    void RunSceneLoad()
    {
        sceneLoadPending = false;
        foreach (var root in roots.ToArray())
        {
            root.Destroy();
            FlushDestroyed();
        }
        Coroutines.StopEverything();
        StopAllTweens();
        try
        {
            sceneBuilder!(this);
        }
        catch (Exception ex)
        {
            Log.Error($"building the scene failed: {ex}");
        }
    }

    /// <summary>Tells every live behaviour that the app went to the background (true) or came back (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Notify(Callback.OnApplicationPause, paused);
        if (paused && Settings.IsDirty) Settings.Save();
    }

    /// <summary>Sends OnApplicationQuit, saves the settings and raises <see cref="IsQuitting"/> for the host.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        Notify(Callback.OnApplicationQuit);
        if (Settings.IsDirty) Settings.Save();
        IsQuitting = true;
    }
}
