/*
 * Drives enumerators on the singleton component in two ways. The list methods start each non-null
 * entry as its own routine, and an outer enumerator waits on the handles and fires the progress
 * and finish callbacks. A CorTask instead steps its enumerator by hand from one wrapper routine,
 * which reads the flags that Begin, Stop and Pause set, so a changed flag takes effect when the
 * wrapper next resumes, not at the call.
 */
using System.Collections;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Runs routines for code that has no component of its own, runs lists of routines in sequence or side by side
/// with progress, and wraps single routines as stoppable, pausable tasks.
/// </summary>
public sealed class RoutineManager : SingletonComponent<RoutineManager>
{
    public static Routine DoIEnumerators(List<IEnumerator?>? tasks, bool parallel, Action? finish, Action<float>? pro) =>
        Instance.StartRoutine(DoIEnumerators_IE(tasks, parallel, finish, pro));

    public static IEnumerator DoIEnumerators_IE(List<IEnumerator?>? tasks, bool parallel, Action? finish, Action<float>? pro)
    {
        if (tasks is { Count: > 0 })
        {
            if (parallel)
            {
                var host = Instance;
                var handles = new List<Routine>(tasks.Count);
                foreach (var t in tasks)
                    if (t is not null) handles.Add(host.StartRoutine(t));
                // Null entries were left out, so progress counts started routines only: four tasks
                // with one null report 1/3, 2/3 and 1.
                int n = handles.Count;
                for (int i = 0; i < n; i++)
                {
                    // Waits in list order, so a later routine that ends early is reported only
                    // after those before it.
                    if (!handles[i].IsDone) yield return handles[i];
                    pro?.Invoke((i + 1) / (float)n);
                }
            }
            else
            {
                int count = tasks.Count;
                for (int i = 0; i < count; i++)
                {
                    // A null entry costs one frame here and still counts towards progress, unlike
                    // in the parallel branch.
                    if (tasks[i] is IEnumerator t) yield return Instance.StartRoutine(t);
                    else yield return null;
                    pro?.Invoke((i + 1) / (float)count);
                }
            }
        }
        // A null or empty list comes straight here; after a list that ran, 1 can be reported
        // twice.
        pro?.Invoke(1);
        finish?.Invoke();
    }

    public static void StopTask(CorTask? task) => task?.Stop();

    public static void StopTaskRef(ref CorTask? task)
    {
        task?.Stop();
        task = null;
    }

    /// <summary>One wrapped routine that can be stopped and paused from outside; it starts at most once.</summary>
    public sealed class CorTask
    {
        public Action<bool>? endCallback;
        private readonly IEnumerator? routine;
        private bool running;
        private bool paused;
        private bool stopped;
        private bool used;

        public CorTask(IEnumerator? c, bool autoStart = true, Action<bool>? finishCallback = null, CorTask? task = null)
        {
            // Stopped before the new task starts; the old task's callback still follows, from its
            // own wrapper.
            task?.Stop();
            endCallback = finishCallback;
            routine = c;
            if (autoStart) Begin();
        }

        public bool Running => running;
        public bool Paused => paused;

        public void Begin()
        {
            if (used)
            {
                Log.Error("不能重复Start");
                return;
            }
            running = true;
            used = true;
            Instance.StartRoutine(Wrapper());
        }

        public void Stop()
        {
            running = false;
            stopped = true;
        }

        public void Pause() => paused = true;
        public void Unpause() => paused = false;

        private IEnumerator Wrapper()
        {
            // Holds back the first step, so a caller can still stop the task or set endCallback
            // before any work runs.
            yield return null;
            while (running)
            {
                if (paused)
                {
                    yield return null;
                    continue;
                }
                if (routine is not null && routine.MoveNext())
                {
                    // Hands the inner wait to the host, so a pause or stop made meanwhile is seen
                    // only once that wait ends.
                    yield return routine.Current;
                }
                else
                {
                    running = false;
                }
            }
            // Reached after a natural end and after Stop alike; the argument is true if Stop was
            // called.
            endCallback?.Invoke(stopped);
        }
    }
}
