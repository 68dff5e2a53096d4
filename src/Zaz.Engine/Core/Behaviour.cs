namespace Zaz.Engine;

/// <summary>
/// A component with a lifecycle: Awake when it first enters a stage shown, OnEnable/OnDisable each time it is
/// shown or hidden, Start once before its first update, then FixedUpdate, Update and LateUpdate every frame.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool Live;
    internal bool Destroyed;
    internal Stage? RegisteredStage;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Lifecycle.RefreshBehaviour(this);
        }
    }

    /// <summary>Enabled and on a shown element of a stage: the state in which it receives updates.</summary>
    public bool IsActiveAndEnabled => Live;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>
    /// Starts a timed sequence; its first step runs now. It stops when the element is hidden or destroyed
    /// (not when only this behaviour is disabled).
    /// </summary>
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var coroutine = new Coroutine(this, routine);
        var stage = Stage;
        if (stage == null || Destroyed || Element.IsDestroyed || !Element.ActiveInHierarchy)
        {
            Log.Warn($"StartCoroutine on '{Element.Path}' ignored: the element is not shown on a stage");
            coroutine.Stop();
            return coroutine;
        }
        stage.Coroutines.Start(coroutine);
        return coroutine;
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine != null && coroutine.Owner == this) coroutine.Stop();
    }

    public void StopAllCoroutines() => (RegisteredStage ?? Stage)?.Coroutines.StopAll(this);

    internal override void ResetCopiedState()
    {
        Awoken = Started = Live = Destroyed = false;
        RegisteredStage = null;
    }

    /// <summary>Runs one lifecycle callback; a failure is logged and the frame goes on.</summary>
    internal void Run(Callback callback, bool flag = false)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake: Awake(); break;
                case Callback.OnEnable: OnEnable(); break;
                case Callback.Start: Start(); break;
                case Callback.FixedUpdate: FixedUpdate(); break;
                case Callback.Update: Update(); break;
                case Callback.LateUpdate: LateUpdate(); break;
                case Callback.OnDisable: OnDisable(); break;
                case Callback.OnDestroy: OnDestroy(); break;
                case Callback.OnApplicationPause: OnApplicationPause(flag); break;
                case Callback.OnApplicationQuit: OnApplicationQuit(); break;
            }
        }
        catch (Exception ex)
        {
            Log.Error($"{callback} of {this} failed: {ex}");
        }
    }
}
