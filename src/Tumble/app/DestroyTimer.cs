using Tumble.Engine;

namespace Tumble;

/// <summary>Destroys its object after a time counted in physics steps while enabled and not paused.</summary>
public sealed class DestroyTimer : Behaviour
{
    public float time = 1;
    public uint frameCount;
    public float pastTime;
    private Routine? stepRoutine;
    public bool pause;

    /// <summary>
    /// When set, the object is handed here instead of destroyed when its time is up: the owner keeps it inactive
    /// for another use (<see cref="Restart"/>), so what appears again and again costs no new copy each time.
    /// </summary>
    public Action<GameObject>? recycle;

    private Action? _step;

    protected override void OnEnable() => InternalBehaviourExt.StartEveryPhysicsStep(this, _step ??= Step, ref stepRoutine);

    protected override void Start()
    {
        pause = false;
        pastTime = 0;
        if (frameCount != 0) time = frameCount / 30f;
        if (time <= 0) Destroy(this);
    }

    private void Step()
    {
        if (!Enabled || pause || IsDestroyPending) return;
        pastTime += Time.DeltaTime;
        if (pastTime < time) return;
        if (recycle is null) Destroy(GameObject);
        else recycle(GameObject);
    }

    /// <summary>Counts <paramref name="seconds"/> again from now, for an object taken back into use.</summary>
    public void Restart(float seconds)
    {
        time = seconds;
        pastTime = 0;
        pause = false;
    }

    public void Pause() => pause = true;
    public void Restore() => pause = false;
}
