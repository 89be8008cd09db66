using System.Collections;
using Dicewyn.Engine.Routines;

namespace Dicewyn.Engine;

/// <summary>
/// A scripted component. The engine calls its entry points in this order: <see cref="Awake"/> when
/// the object is first active, <see cref="OnEnable"/> each time it becomes active and enabled,
/// <see cref="Start"/> once before its first <see cref="Update"/>, <see cref="Update"/> and
/// <see cref="LateUpdate"/> every frame while active and enabled, <see cref="OnDisable"/> when it
/// stops being so, <see cref="OnDestroy"/> when destroyed (only if it was ever awake), and
/// <see cref="OnApplicationPause"/> when the application goes to or comes back from the background.
/// Only types that override <see cref="Update"/> or <see cref="LateUpdate"/> cost anything per frame.
/// <see cref="BeforeDraw"/> runs only when a frame is about to be drawn (the window, or a headless
/// host that prepares drawing), never in a run that does not look at the picture.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledSelf = true;
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool enabledAndActive;
    internal int updateSlot = -1;
    internal int lateUpdateSlot = -1;
    internal int drawSlot = -1;
    internal List<Coroutine>? routines;
    internal List<InvokeCall>? invokes;
    internal readonly EntryPoints entryPoints;

    /// <summary>Behaviours are made by <see cref="GameObject.AddComponent{T}"/>.</summary>
    protected Behaviour()
    {
        entryPoints = EntryPoints.For(GetType());
    }

    /// <summary>Whether the behaviour runs; a disabled behaviour gets no updates but keeps its routines.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value || IsDestroyed)
            {
                return;
            }
            enabledSelf = value;
            if (!awoken || !gameObject.activeInHierarchy)
            {
                return;
            }
            if (value)
            {
                Enable();
            }
            else
            {
                Disable(stopRoutines: false);
            }
        }
    }

    /// <summary>True while enabled on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledAndActive;

    /// <summary>Called once, when the object is active for the first time.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Called each time the behaviour becomes enabled and active.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Called once, at the start of the first frame in which the behaviour is active and enabled.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Called every frame while active and enabled.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Called every frame after all updates, routines, tweens and animations.</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>
    /// Called while active and enabled when a frame is about to be drawn, after the frame's work:
    /// for what only shapes the picture (a ring's fill, a glow's breath, an effect's motion), so
    /// that a run which never draws skips it.
    /// </summary>
    protected virtual void BeforeDraw()
    {
    }

    /// <summary>Called when the behaviour stops being enabled and active.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Called once when the behaviour is destroyed, if it was ever awake.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>Called with true when the application goes to the background and false when it returns.</summary>
    protected virtual void OnApplicationPause(bool pauseStatus)
    {
    }

    /// <summary>
    /// Starts a resumable routine. It runs at once up to its first yield; it may yield <c>null</c>
    /// (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
    /// <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, another
    /// <see cref="IEnumerator"/> (run nested) or a <see cref="Coroutine"/> (waited for). Routines
    /// stop when the object is deactivated or destroyed.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var coroutine = new Coroutine(this, routine);
        if (IsDestroyed || !gameObject.activeInHierarchy)
        {
            World.Logger.Error($"Coroutine couldn't be started because the game object '{gameObject.name}' is inactive.");
            coroutine.MarkFinished();
            return coroutine;
        }
        (routines ??= []).Add(coroutine);
        World.Scheduler.Resume(coroutine);
        return coroutine;
    }

    /// <summary>Stops a routine started on this behaviour.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this))
        {
            routine.Stop();
        }
    }

    /// <summary>Stops the routine that was started with this enumerator.</summary>
    public void StopCoroutine(IEnumerator routine)
    {
        if (routines is null)
        {
            return;
        }
        for (var i = routines.Count - 1; i >= 0; i--)
        {
            if (i < routines.Count && ReferenceEquals(routines[i].Root, routine))
            {
                routines[i].Stop();
            }
        }
    }

    /// <summary>Stops every routine running on this behaviour.</summary>
    public void StopAllCoroutines()
    {
        if (routines is null)
        {
            return;
        }
        while (routines.Count > 0)
        {
            routines[^1].Stop();
        }
    }

    /// <summary>
    /// Calls this behaviour's parameterless method <paramref name="methodName"/> after
    /// <paramref name="time"/> seconds of game time. Scheduling again keeps earlier pending calls.
    /// </summary>
    public void Invoke(string methodName, float time)
    {
        var action = MethodBinder.Bind(this, methodName);
        World.Scheduler.ScheduleInvoke(this, methodName, action, time, 0f);
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="time"/> seconds, named after its method.</summary>
    public void Invoke(Action action, float time)
    {
        ArgumentNullException.ThrowIfNull(action);
        World.Scheduler.ScheduleInvoke(this, action.Method.Name, action, time, 0f);
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="time"/> seconds under the given name.</summary>
    public void Invoke(string name, Action action, float time)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(action);
        World.Scheduler.ScheduleInvoke(this, name, action, time, 0f);
    }

    /// <summary>Calls the named method after <paramref name="time"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        if (repeatRate <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(repeatRate), "The repeat rate must be positive.");
        }
        var action = MethodBinder.Bind(this, methodName);
        World.Scheduler.ScheduleInvoke(this, methodName, action, time, repeatRate);
    }

    /// <summary>Cancels every pending delayed call of this behaviour.</summary>
    public void CancelInvoke()
    {
        if (invokes is null)
        {
            return;
        }
        foreach (var call in invokes)
        {
            call.cancelled = true;
        }
        invokes.Clear();
    }

    /// <summary>Cancels every pending delayed call of that name on this behaviour.</summary>
    public void CancelInvoke(string methodName)
    {
        if (invokes is null)
        {
            return;
        }
        for (var i = invokes.Count - 1; i >= 0; i--)
        {
            if (string.Equals(invokes[i].name, methodName, StringComparison.Ordinal))
            {
                invokes[i].cancelled = true;
                invokes.RemoveAt(i);
            }
        }
    }

    /// <summary>True while any delayed call of this behaviour is pending.</summary>
    public bool IsInvoking() => invokes is { Count: > 0 };

    /// <summary>True while a delayed call of that name is pending on this behaviour.</summary>
    public bool IsInvoking(string methodName)
    {
        if (invokes is null)
        {
            return false;
        }
        foreach (var call in invokes)
        {
            if (string.Equals(call.name, methodName, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    internal override void OnCloned()
    {
        awoken = false;
        started = false;
        startQueued = false;
        enabledAndActive = false;
        updateSlot = -1;
        lateUpdateSlot = -1;
        drawSlot = -1;
        routines = null;
        invokes = null;
    }

    internal override void ActivateInternal()
    {
        if (!awoken)
        {
            awoken = true;
            World.Run(this, static b => b.Awake(), "Awake");
            if (IsDestroyed || !gameObject.activeInHierarchy)
            {
                return;
            }
        }
        if (enabledSelf && !enabledAndActive)
        {
            Enable();
        }
    }

    internal override void DeactivateInternal()
    {
        if (enabledAndActive)
        {
            Disable(stopRoutines: true);
        }
        else
        {
            StopAllCoroutines();
        }
    }

    internal override void DestroyInternal()
    {
        if (enabledAndActive)
        {
            Disable(stopRoutines: true);
        }
        StopAllCoroutines();
        CancelInvoke();
        if (awoken)
        {
            World.Run(this, static b => b.OnDestroy(), "OnDestroy");
        }
        base.DestroyInternal();
    }

    private void Enable()
    {
        enabledAndActive = true;
        if (entryPoints.HasOnEnable)
        {
            World.Run(this, static b => b.OnEnable(), "OnEnable");
        }
        if (!enabledAndActive || IsDestroyed)
        {
            return;
        }
        if (started)
        {
            World.AddToFrameLists(this);
        }
        else
        {
            World.QueueStart(this);
        }
    }

    private void Disable(bool stopRoutines)
    {
        enabledAndActive = false;
        World.RemoveFromFrameLists(this);
        if (entryPoints.HasOnDisable)
        {
            World.Run(this, static b => b.OnDisable(), "OnDisable");
        }
        if (stopRoutines)
        {
            StopAllCoroutines();
        }
    }

    internal void CallStart() => World.Run(this, static b => b.Start(), "Start");

    internal void CallUpdate()
    {
        try
        {
            Update();
        }
        catch (Exception e)
        {
            World.ReportException(e, this, "Update");
        }
    }

    internal void CallBeforeDraw()
    {
        try
        {
            BeforeDraw();
        }
        catch (Exception e)
        {
            World.ReportException(e, this, "BeforeDraw");
        }
    }

    internal void CallLateUpdate()
    {
        try
        {
            LateUpdate();
        }
        catch (Exception e)
        {
            World.ReportException(e, this, "LateUpdate");
        }
    }

    internal void CallApplicationPause(bool paused)
    {
        try
        {
            OnApplicationPause(paused);
        }
        catch (Exception e)
        {
            World.ReportException(e, this, "OnApplicationPause");
        }
    }
}
