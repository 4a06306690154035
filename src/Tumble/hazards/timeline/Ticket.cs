using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>One timed creation of a music timeline: what to create, where, and at which second of the track.</summary>
public sealed class Ticket
{
    public string name = "EventName";
    public float time;
    public int startFrame;
    public Template? obj;
    public Vector3 Postion = Vector3.Zero;
    public Vector3 Scale = Vector3.One;
    public Vector3 localAngle = Vector3.Zero;
    public float destoryTime = -1;
    public Transform? objTransform;
    public int _lenth = 30;

    public int lenth { get => _lenth; set => _lenth = value; }

    /// <summary>The ticket creates a star the level must catch (its template carries a <see cref="TimeLineStar"/>).</summary>
    public bool BringsStar => obj is not null && TemplateHas(obj.Root, "Tumble." + nameof(TimeLineStar));

    private static bool TemplateHas(System.Text.Json.JsonElement root, string type)
    {
        if (root.ValueKind != System.Text.Json.JsonValueKind.Object || !root.TryGetProperty("components", out var list) || list.ValueKind != System.Text.Json.JsonValueKind.Array) return false;
        foreach (var c in list.EnumerateArray())
            if (c.ValueKind == System.Text.Json.JsonValueKind.Object && c.TryGetProperty("type", out var t) && t.ValueKind == System.Text.Json.JsonValueKind.String && t.GetString() == type)
                return true;
        return false;
    }

    public int StartFrame
    {
        get => startFrame;
        set
        {
            startFrame = value;
            time = Time.FixedDeltaTime * value;
        }
    }

    /// <summary>
    /// Creates the ticket's object under its timeline. A ticket without a template is a level fault: it is
    /// logged and skipped so the tickets after it still fire.
    /// </summary>
    public GameObject? Spawn(TimeLine line)
    {
        if (obj is null)
        {
            Log.Error("timeline ticket \"" + name + "\" at " + time.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s has no object to create; skipped");
            return null;
        }
        if (_prepared.IsAlive())
        {
            // Moved under the timeline as a new copy would be made there: it wakes now, then takes its place.
            var made = _prepared!;
            _prepared = null;
            made.Transform.SetParent(line.Transform, worldPositionStays: false);
            Place(made.Transform);
            return made;
        }
        // A timed object whose time is up waits inactive under the timeline; the next ticket of its template takes
        // it again, so a track that spawns on every beat makes its copies once, not once a beat.
        if (destoryTime > 0 && line.TakeRecycled(obj) is { } reused)
        {
            Place(reused.Transform);
            reused.GetComponent<DestroyTimer>()!.Restart(destoryTime);
            reused.SetActive(true);
            return reused;
        }
        var go = obj.Instantiate(line.Transform);
        Place(go.Transform);
        if (destoryTime > 0)
        {
            var timer = go.GetComponent<DestroyTimer>() ?? go.AddComponent<DestroyTimer>();
            timer.frameCount = 0;
            timer.time = destoryTime;
            timer.recycle = RecycleInto(line, obj);
        }
        return go;
    }

    private GameObject? _prepared;

    /// <summary>
    /// Makes the object ahead of its time under <paramref name="holder"/>, which stays switched off so nothing in
    /// the copy wakes or registers itself before the ticket fires.
    /// </summary>
    public void Prepare(Transform holder)
    {
        if (obj is not null && !_prepared.IsAlive()) _prepared = obj.Instantiate(holder);
    }

    // Apart from Spawn: a lambda there would make its captured values a new object at every spawn, reuse included.
    private static Action<GameObject> RecycleInto(TimeLine line, Template template) => done => line.Recycle(template, done);

    /// <summary>Puts <paramref name="t"/> where this ticket places its object, under its current parent.</summary>
    public void Place(Transform t)
    {
        t.LocalPosition = new Vector2(Postion.X, Postion.Y);
        t.LocalScale = new Vector2(Scale.X, Scale.Y);
        t.LocalRotation = localAngle.Z;
    }

    /// <summary>Takes the placement back from the ticket's marker, when it has one.</summary>
    public void SetTransform()
    {
        if (!objTransform.IsAlive()) return;
        var t = objTransform!;
        Postion = new Vector3(t.LocalPosition, Postion.Z);
        Scale = new Vector3(t.LocalScale, Scale.Z);
        localAngle = new Vector3(localAngle.X, localAngle.Y, t.LocalRotation);
    }

    /// <summary>A copy with every field of this ticket.</summary>
    public Ticket Clone() => new()
    {
        startFrame = startFrame,
        name = name,
        time = time,
        _lenth = _lenth,
        Postion = Postion,
        localAngle = localAngle,
        Scale = Scale,
        destoryTime = destoryTime,
        objTransform = objTransform,
        obj = obj,
    };
}
