using System.Collections;

namespace Tumble.Engine;

/// <summary>
/// A component with a lifecycle. The engine calls, in this order over an object's life:
/// <list type="number">
/// <item><see cref="Awake"/> — once, when the component exists on an active object (for a template: after every
/// object of the copy exists and every designer value is set);</item>
/// <item><see cref="OnEnable"/> — each time it becomes enabled on an active object;</item>
/// <item><see cref="Start"/> — once, before its first fixed step or update, whichever comes first;</item>
/// <item>each frame: <see cref="FixedUpdate"/> per 0.02 s fixed step (then physics, then contact events), then
/// <see cref="Update"/>, then routines, then <see cref="LateUpdate"/>, then drawing, then end-of-frame waits;</item>
/// <item><see cref="OnDisable"/> — each time it stops being enabled on an active object, and before destruction;</item>
/// <item><see cref="OnDestroy"/> — once, at the end of the frame in which it (or its object) was destroyed, if it
/// was awoken.</item>
/// </list>
/// Routines started on a behaviour stop when its object is deactivated or destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached && !IsDestroyed) World.Current.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && IsAttached && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Current.Routines.Start(this, routine);

    /// <summary>
    /// Runs a routine this behaviour started before again from its beginning, reusing it and its body (which must
    /// support <see cref="IEnumerator.Reset"/>): what runs again and again, turn after turn, then allocates nothing.
    /// </summary>
    public void RestartRoutine(Routine routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (routine.Owner != this) throw new ArgumentException("the routine belongs to another behaviour", nameof(routine));
        World.Current.Routines.Restart(routine);
    }

    /// <summary>
    /// Starts <paramref name="body"/> as this behaviour's routine in <paramref name="handle"/> the first time, and
    /// restarts that same routine every later time (see <see cref="RestartRoutine"/>).
    /// </summary>
    public void RunRoutine(ref Routine? handle, IEnumerator body)
    {
        if (handle is null || handle.Owner != this || !ReferenceEquals(handle.Body, body)) handle = StartRoutine(body);
        else RestartRoutine(handle);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines() => World.Current.Routines.StopAll(this);
}
