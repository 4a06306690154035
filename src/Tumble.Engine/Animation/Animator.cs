/*
 * Steps one controller's state machine for an object and writes the resulting pose to it. Each
 * Update calls Advance, which moves the clocks, ends a finished fade, fires due clip events, tests
 * transitions and then applies the pose, in that order. Enter and StartFade replace the current
 * playback and count the switch, which is how event firing notices that a handler changed the
 * state under it. Parameters live in arrays indexed like the controller's parameter list, so
 * SetController must rebuild them whenever the controller changes.
 */
using System.Reflection;

namespace Tumble.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: one current state (and, during a cross-fade, the state
/// it leaves, blended out over the fade), parameters that drive the transitions, and clip events that call methods
/// by name on the object's behaviours. It enters the default state when first enabled. <see cref="Play"/> and the
/// cross-fades apply the new state's first pose at once, so a window shown in the middle of a frame is never
/// drawn in its authored pose first.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>The controller by name, through <see cref="AnimationLibrary"/>, for templates.</summary>
    public string? controllerName;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    public float speed = 1;

    private AnimatorController? _controller;
    /// <summary>
    /// Both arrays have one slot per controller parameter, at the same index. Floats and integers
    /// use this one, bools and triggers the other.
    /// </summary>
    private float[] _floats = [];
    private bool[] _bools = [];
    /// <summary>
    /// Keyed by clip and emptied with each controller change, as the clips then differ.
    /// </summary>
    private readonly Dictionary<AnimationClip, PoseTargets> _targets = new();
    /// <summary>
    /// Scratch space for sampling, reused so that posing allocates nothing here; four is the
    /// largest channel count a curve has (colour).
    /// </summary>
    private readonly float[] _a = new float[4];
    private readonly float[] _b = new float[4];

    /// <summary>
    /// Time is in seconds and is not wrapped for loops, so it also tells how many laps have passed.
    /// </summary>
    private struct Playback
    {
        public AnimatorState? State;
        public float Time;
        /// <summary>Events after this time (exclusive) and up to <see cref="Time"/> are due.</summary>
        public float EventsFrom;
    }

    private Playback _current;
    /// <summary>
    /// The state being faded out; a null State here means that no fade is running.
    /// </summary>
    private Playback _previous;
    private float _fadeElapsed, _fadeDuration;
    /// <summary>
    /// Keeps a disabled and re-enabled animator in its state instead of starting the default state
    /// again.
    /// </summary>
    private bool _entered;
    /// <summary>
    /// Grows with each state switch; FireRange compares it with an earlier copy to see whether a
    /// handler switched the state.
    /// </summary>
    private int _switches;

    /// <summary>
    /// Shared by all animators. A null entry records that the type has no fitting method, so the
    /// reflection search is not repeated.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> Receivers = new();

    /// <summary>
    /// The getter loads the named controller on first need, and tries again on later reads while
    /// none is found. The setter starts the default state only on an attached, enabled animator;
    /// otherwise OnEnable does it, since SetController resets the entered flag.
    /// </summary>
    public AnimatorController? runtimeAnimatorController
    {
        get
        {
            if (_controller is null && !string.IsNullOrEmpty(controllerName)) SetController(AnimationLibrary.GetController(controllerName));
            return _controller;
        }
        set
        {
            SetController(value);
            if (IsAttached && IsActiveAndEnabled && value?.DefaultState is AnimatorState d) Enter(d, 0);
        }
    }

    public bool IsInTransition(int layer = 0) => _previous.State is not null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0) => Info(_current);

    /// <summary>
    /// Normalised time counts laps and is not wrapped: 0.5 s into a 0.25 s state gives 2. A state
    /// without length reports 1, so it counts as played through at once.
    /// </summary>
    private static AnimatorStateInfo Info(in Playback p)
    {
        if (p.State is null) return new AnimatorStateInfo("", 1, 0, false);
        float len = p.State.Length;
        return new AnimatorStateInfo(p.State.name, len > 0 ? p.Time / len : 1, len, p.State.Loop);
    }

    public bool HasState(string stateName) => runtimeAnimatorController?.FindState(stateName) is not null;

    private void SetController(AnimatorController? controller)
    {
        _controller = controller;
        _targets.Clear();
        int n = controller?.parameters.Count ?? 0;
        _floats = new float[n];
        _bools = new bool[n];
        for (int i = 0; i < n; i++)
        {
            _floats[i] = controller!.parameters[i].defaultFloat;
            _bools[i] = controller.parameters[i].defaultBool;
        }
        _current = default;
        _previous = default;
        _entered = false;
    }

    /// <summary>
    /// Reading the property already does the lookup, so a missing controller is reported here even
    /// if nothing is played.
    /// </summary>
    protected internal override void Awake()
    {
        if (runtimeAnimatorController is null && !string.IsNullOrEmpty(controllerName))
            Log.Error("animator on " + Transform.HierarchyPath + ": controller \"" + controllerName + "\" not found");
    }

    protected internal override void OnEnable()
    {
        if (_entered || runtimeAnimatorController is null) return;
        var d = _controller!.DefaultState;
        if (d is not null) Enter(d, 0);
    }

    // ---- parameters ----

    public void SetTrigger(string name) => SetBoolParam(name, true, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => SetBoolParam(name, false, AnimatorParameterType.Trigger);
    public void SetBool(string name, bool value) => SetBoolParam(name, value, AnimatorParameterType.Bool);
    /// <summary>
    /// The getters return false or 0 for an unknown name without a warning, unlike the setters.
    /// </summary>
    public bool GetBool(string name) => Index(name) is int i and >= 0 && _bools[i];
    public void SetFloat(string name, float value) => SetNumber(name, value);
    public float GetFloat(string name) => Index(name) is int i and >= 0 ? _floats[i] : 0;
    public void SetInteger(string name, int value) => SetNumber(name, value);
    public int GetInteger(string name) => Index(name) is int i and >= 0 ? (int)_floats[i] : 0;

    /// <summary>
    /// Goes through the property, so setting a parameter before Awake loads the controller first;
    /// -1 stands for no controller or no such parameter.
    /// </summary>
    private int Index(string name) => runtimeAnimatorController?.ParameterIndex(name) ?? -1;

    private void SetBoolParam(string name, bool value, AnimatorParameterType expected)
    {
        int i = Index(name);
        if (i < 0)
        {
            Log.Warning("animator on " + Transform.HierarchyPath + ": parameter \"" + name + "\" does not exist");
            return;
        }
        var type = _controller!.parameters[i].type;
        // A mismatch between trigger and bool only warns; the value is stored all the same.
        if (type is not (AnimatorParameterType.Bool or AnimatorParameterType.Trigger) || (expected == AnimatorParameterType.Trigger) != (type == AnimatorParameterType.Trigger))
            Log.Warning("animator on " + Transform.HierarchyPath + ": parameter \"" + name + "\" is a " + type);
        _bools[i] = value;
    }

    private void SetNumber(string name, float value)
    {
        int i = Index(name);
        if (i < 0)
        {
            Log.Warning("animator on " + Transform.HierarchyPath + ": parameter \"" + name + "\" does not exist");
            return;
        }
        _floats[i] = value;
    }

    // ---- state switches ----

    /// <summary>Switches to a state at once, at a normalised time.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0)
    {
        var s = Find(stateName);
        if (s is null) return;
        // The fade must be dropped before Enter, which applies the pose at once and would
        // otherwise blend in the old state.
        _previous = default;
        Enter(s, normalizedTime);
    }

    /// <summary>Cross-fades to a state over <paramref name="seconds"/>; zero switches at once.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = 0, float normalizedTime = 0)
    {
        var s = Find(stateName);
        if (s is null) return;
        // With no current state there is nothing to fade from, so the switch is immediate.
        if (seconds <= 0 || _current.State is null)
        {
            Play(stateName, layer, normalizedTime);
            return;
        }
        StartFade(s, seconds, normalizedTime);
    }

    /// <summary>Cross-fades over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = 0, float normalizedTime = 0) =>
        CrossFadeInFixedTime(stateName, normalizedDuration * (_current.State?.Length ?? 0), layer, normalizedTime);

    private AnimatorState? Find(string stateName)
    {
        var s = runtimeAnimatorController?.FindState(stateName);
        if (s is null) Log.Warning("animator on " + Transform.HierarchyPath + ": no state \"" + stateName + "\"");
        return s;
    }

    private void Enter(AnimatorState s, float normalizedTime)
    {
        _entered = true;
        _switches++;
        float t = normalizedTime * s.Length;
        // The event window opens just before the start time because its lower end is exclusive:
        // starting at 0, an event at time 0 still fires on the next step.
        _current = new Playback { State = s, Time = t, EventsFrom = t - 1e-6f };
        ApplyPose();
    }

    /// <summary>
    /// Only one outgoing state is kept, so a fade started during another drops the state that one
    /// was leaving. The pose applied here has weight 0: curves that both clips share show the old
    /// state's values, while the new clip's other curves take full effect at once.
    /// </summary>
    private void StartFade(AnimatorState s, float seconds, float normalizedTime)
    {
        _previous = _current;
        _fadeElapsed = 0;
        _fadeDuration = seconds;
        _switches++;
        float t = normalizedTime * s.Length;
        _current = new Playback { State = s, Time = t, EventsFrom = t - 1e-6f };
        ApplyPose();
    }

    // ---- stepping ----

    protected internal override void Update()
    {
        float dt = updateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.FrameDeltaTime;
        Advance(dt);
    }

    /// <summary>Moves the playback on by <paramref name="dt"/> seconds, runs due events and transitions, applies the pose.</summary>
    public void Advance(float dt)
    {
        if (_current.State is null || runtimeAnimatorController is null) return;
        _current.Time += dt * StateSpeed(_current.State);
        if (_previous.State is not null)
        {
            _previous.Time += dt * StateSpeed(_previous.State);
            // The fade runs on plain dt, unaffected by the animator's or the states' speeds.
            _fadeElapsed += dt;
            if (_fadeElapsed >= _fadeDuration) _previous = default;
        }
        // Events come before transitions, so those due at the end of a clip fire before an exit
        // transition leaves the state.
        FireEvents();
        CheckTransitions();
        ApplyPose();
    }

    /// <summary>
    /// Multiplies the factors: animator speed 1, state speed 2 and a speed parameter of 0.5 give 1.
    /// A speed parameter the controller lacks is left out of the product.
    /// </summary>
    private float StateSpeed(AnimatorState s)
    {
        float k = speed * s.speed;
        if (s.speedParameter is not null && Index(s.speedParameter) is int i and >= 0) k *= _floats[i];
        return k;
    }

    /// <summary>
    /// Takes at most one transition per step and none during a fade. A trigger set during a fade
    /// stays set and is tested once the fade is over.
    /// </summary>
    private void CheckTransitions()
    {
        if (_previous.State is not null) return;
        var transitions = _controller!.transitions;
        for (int pass = 0; pass < 2; pass++)
        {
            // Transitions from any state are tried first.
            for (int i = 0; i < transitions.Count; i++)
            {
                var tr = transitions[i];
                bool fromAny = tr.from is null;
                if (fromAny != (pass == 0)) continue;
                if (!fromAny && tr.from != _current.State!.name) continue;
                // Without this test a transition from any state whose conditions stay true would
                // restart its own target on every step.
                if (fromAny && !tr.canTransitionToSelf && tr.to == _current.State!.name) continue;
                // Exit time is compared with the unwrapped time, so in a looping state an exit
                // time of 0.75 is met from three quarters of the first lap onwards, not once per
                // lap.
                if (tr.hasExitTime && Info(_current).NormalizedTime < tr.exitTime) continue;
                if (!ConditionsHold(tr)) continue;
                ConsumeTriggers(tr);
                var target = _controller.FindState(tr.to);
                if (target is null) continue;
                // The state left stands where this step took it (a clip played through, at its last key): what
                // the next state does not animate keeps that pose rather than the one of the frame before.
                ApplyPose();
                if (tr.duration <= 0) Enter(target, 0);
                else StartFade(target, tr.duration, 0);
                return;
            }
        }
    }

    /// <summary>
    /// All conditions must hold, so an empty list passes and leaves the exit time as the only
    /// restraint. An unknown parameter fails the transition.
    /// </summary>
    private bool ConditionsHold(AnimatorTransition tr)
    {
        foreach (var c in tr.conditions)
        {
            int i = Index(c.parameter);
            if (i < 0) return false;
            bool ok = c.mode switch
            {
                ConditionMode.If => _bools[i],
                ConditionMode.IfNot => !_bools[i],
                ConditionMode.Greater => _floats[i] > c.threshold,
                ConditionMode.Less => _floats[i] < c.threshold,
                ConditionMode.Equals => _floats[i] == c.threshold,
                ConditionMode.NotEqual => _floats[i] != c.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Clears just the triggers this transition tested, so one SetTrigger causes one switch; bools
    /// keep their value.
    /// </summary>
    private void ConsumeTriggers(AnimatorTransition tr)
    {
        foreach (var c in tr.conditions)
        {
            int i = Index(c.parameter);
            if (i >= 0 && _controller!.parameters[i].type == AnimatorParameterType.Trigger) _bools[i] = false;
        }
    }

    /// <summary>
    /// Writes only what the current clip animates; a property that only the outgoing clip drives is
    /// left where it stands. Called on every switch as well as every step.
    /// </summary>
    private void ApplyPose()
    {
        var clip = _current.State?.clip;
        if (clip is null || clip.Curves.Count == 0) return;
        var targets = TargetsOf(clip);
        var prevClip = _previous.State?.clip;
        // The share of the new state, from 0 at the start of a fade to 1 at its end, and 1 without
        // a fade.
        float w = _previous.State is null || _fadeDuration <= 0 ? 1 : Math.Clamp(_fadeElapsed / _fadeDuration, 0, 1);
        float t = ClipTime(_current.State!, _current.Time);
        for (int i = 0; i < clip.Curves.Count; i++)
        {
            var curve = clip.Curves[i];
            var a = _a.AsSpan(0, curve.Channels);
            curve.Sample(t, a);
            // Active flags are not blended: the new clip's value counts from the start of the
            // fade.
            if (w < 1 && prevClip is not null && curve.Property != AnimatedProperty.Active && Matching(prevClip, curve) is AnimationCurve other)
            {
                var b = _b.AsSpan(0, curve.Channels);
                other.Sample(ClipTime(_previous.State!, _previous.Time), b);
                // For example, an old value of 0 and a new one of 10, 0.1 s into a 0.4 s fade,
                // have weight 0.25 and give 2.5.
                for (int c = 0; c < a.Length; c++) a[c] = b[c] + (a[c] - b[c]) * w;
            }
            targets.Apply(i, a);
        }
    }

    private static AnimationCurve? Matching(AnimationClip clip, AnimationCurve curve)
    {
        foreach (var c in clip.Curves)
            if (c.Property == curve.Property && c.Path == curve.Path) return c;
        return null;
    }

    /// <summary>
    /// Maps playback time to a time within the clip: held at the ends, or wrapped in a loop. The
    /// remainder keeps the sign of a negative time, so -0.25 in a loop of 1 s becomes 0.75.
    /// </summary>
    private static float ClipTime(AnimatorState s, float time)
    {
        float len = s.Length;
        if (len <= 0) return 0;
        if (!s.Loop) return Math.Clamp(time, 0, len);
        float m = time % len;
        return m < 0 ? m + len : m;
    }

    /// <summary>
    /// The targets are made once per clip but resolved against the transform again before each
    /// pose.
    /// </summary>
    private PoseTargets TargetsOf(AnimationClip clip)
    {
        if (!_targets.TryGetValue(clip, out var t))
        {
            t = new PoseTargets(clip, Transform.HierarchyPath);
            _targets[clip] = t;
        }
        t.Resolve(Transform);
        return t;
    }

    // ---- events ----

    private void FireEvents()
    {
        var state = _current.State!;
        var clip = state.clip;
        float from = _current.EventsFrom, to = _current.Time;
        // Moved on before any handler runs: a handler may call Play, which replaces the playback,
        // and a later write would spoil the new state's window.
        _current.EventsFrom = to;
        if (clip is null || clip.Events.Count == 0 || to <= from) return;
        float len = clip.Length;
        int switches = _switches;
        if (!clip.IsLooping || len <= 0)
        {
            // Capping the range at the clip's length means that events placed after it do not
            // fire, and that the last key's events fire once although the time runs on.
            FireRange(clip, from, MathF.Min(to, MathF.Max(len, 0)), 0, switches);
            return;
        }
        // A loop passes its events once per lap; a long frame may cover several laps.
        int firstLap = (int)MathF.Floor(MathF.Max(from, 0) / len);
        // With a length of 1 and a step from 0.9 to 2.25, laps 0 to 2 are visited; an event at
        // 0.25 is skipped in lap 0 and fires at 1.25 and 2.25.
        int lastLap = (int)MathF.Floor(to / len);
        // At most 100 laps fire in one step. The window has already moved on, so events of further
        // laps are dropped, not made up later.
        for (int lap = firstLap; lap <= lastLap && lap - firstLap < 100; lap++)
            if (!FireRange(clip, from, to, lap * len, switches)) return;
    }

    /// <summary>Fires the events with from &lt; offset + time ≤ to; false once an event switched the state.</summary>
    private bool FireRange(AnimationClip clip, float from, float to, float offset, int switches)
    {
        foreach (var e in clip.Events)
        {
            float at = offset + e.time;
            // The lower end is exclusive and the upper inclusive, so an event exactly on the
            // border of two steps fires in the first of them only.
            if (at <= from || at > to) continue;
            Dispatch(e, clip);
            // Also stops when a handler disabled the animator or its object.
            if (_switches != switches || !IsActiveAndEnabled) return false;
        }
        return true;
    }

    /// <summary>
    /// Calls every enabled behaviour that has a fitting method, even if an earlier one switched the
    /// state; FireRange looks at that only afterwards.
    /// </summary>
    private void Dispatch(AnimationEvent e, AnimationClip clip)
    {
        bool received = false;
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            var m = Receiver(b.GetType(), e.functionName);
            if (m is null) continue;
            received = true;
            var ps = m.GetParameters();
            object?[]? args = ps.Length == 0 ? null : [Argument(ps[0].ParameterType, e)];
            // Reflection wraps what the handler throws, so the inner exception is logged and
            // playback goes on.
            try { m.Invoke(b, args); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, $"animation event {e.functionName} of clip {clip.Name} on {Transform.HierarchyPath}"); }
        }
        if (!received) Log.Error($"animation event {e.functionName} of clip {clip.Name} on {Transform.HierarchyPath} has no receiver");
    }

    /// <summary>
    /// Must cover the same parameter types that Receiver accepts.
    /// </summary>
    private static object? Argument(Type t, AnimationEvent e) =>
        t == typeof(string) ? e.stringParameter
        : t == typeof(float) ? e.floatParameter
        : t == typeof(int) ? e.intParameter
        : t == typeof(AnimationEvent) ? e
        : null;

    /// <summary>
    /// Searches from the object's own type upwards, one type at a time, because reflection does not
    /// list a base class's private methods on a derived type. The nearest type with a fitting
    /// method wins.
    /// </summary>
    private static MethodInfo? Receiver(Type type, string name)
    {
        lock (Receivers)
        {
            if (Receivers.TryGetValue((type, name), out var m)) return m;
            m = null;
            for (var t = type; t is not null && m is null; t = t.BaseType)
            {
                foreach (var candidate in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (candidate.Name != name || candidate.IsGenericMethodDefinition) continue;
                    var ps = candidate.GetParameters();
                    // Fitting means no parameter, or a single one that Argument can fill; other
                    // overloads of the name are passed over.
                    if (ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType is var pt && (pt == typeof(string) || pt == typeof(float) || pt == typeof(int) || pt == typeof(AnimationEvent))))
                    {
                        m = candidate;
                        break;
                    }
                }
            }
            Receivers[(type, name)] = m;
            return m;
        }
    }
}
