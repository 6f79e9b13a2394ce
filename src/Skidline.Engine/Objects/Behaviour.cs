using System.Collections;
using Skidline.Engine.Loop;
using Skidline.Engine.Physics;

namespace Skidline.Engine.Objects;

/// <summary>
/// A component with a life: the engine calls the callbacks a type overrides (found once per type) at the
/// moments the frame loop documents, schedules its delayed calls and runs its routines.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledFlag = true;
    [NonSerialized] internal bool awoken;
    [NonSerialized] internal bool enabledState;
    [NonSerialized] internal bool started;
    [NonSerialized] internal bool startQueued;
    [NonSerialized] internal CallbackTable? callbacks;

    /// <summary>Enabled behaviours on active objects are updated; changing it calls OnEnable / OnDisable.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (!destroyed) EngineContext.Current.Objects.RefreshBehaviour(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledState;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnGUI() { }

    // Physics and pointer notifications.
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnJointBreak(float breakForce) { }
    public virtual void OnMouseDown() { }

    // Camera notifications, for components on a camera's object.
    public virtual void OnPreRender() { }
    public virtual void OnPostRender() { }

    /// <summary>Calls this component's own operation after <paramref name="time"/> seconds of game time.</summary>
    public void Invoke(Action method, float time) =>
        EngineContext.Current.Scheduler.Add(this, method, time, -1f);

    /// <summary>Calls the operation after <paramref name="time"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(Action method, float time, float repeatRate) =>
        EngineContext.Current.Scheduler.Add(this, method, time, repeatRate);

    /// <summary>Cancels this component's pending calls of the named operation.</summary>
    public void CancelInvoke(string methodName) => EngineContext.Current.Scheduler.Cancel(this, methodName);

    /// <summary>Cancels all of this component's pending calls.</summary>
    public void CancelInvoke() => EngineContext.Current.Scheduler.Cancel(this, null);

    public bool IsInvoking(string methodName) => EngineContext.Current.Scheduler.IsPending(this, methodName);

    public bool IsInvoking() => EngineContext.Current.Scheduler.IsPending(this, null);

    /// <summary>Starts a routine: it runs up to its first yield inside this call.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => EngineContext.Current.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => EngineContext.Current.Coroutines.Stop(this, routine);

    public void StopCoroutine(IEnumerator routine) => EngineContext.Current.Coroutines.Stop(this, routine);

    public void StopAllCoroutines() => EngineContext.Current.Coroutines.StopAll(this);
}
