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

    protected override void OnEnable() => InternalBehaviourExt.StartEveryPhysicsStep(this, Step, ref stepRoutine);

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
        if (pastTime >= time) Destroy(GameObject);
    }

    public void Pause() => pause = true;
    public void Restore() => pause = false;
}
