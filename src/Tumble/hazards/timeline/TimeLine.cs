using System.Collections;
using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Creates objects at fixed moments of a music track. The clock is the music channel's playback position, not
/// game time, so whatever pauses or delays the music (windows, a stalled device) holds the tickets with it.
/// </summary>
public sealed class TimeLine : SingletonComponent<TimeLine>
{
    /// <summary>Where the player's measured input offset is kept, in milliseconds (positive: the player hears late).</summary>
    public const string OffsetKey = "TimeLineOffsetMs";
    public const int MaxOffsetMs = 300;

    public float bgmTime = 100;
    public float DelayTime = 3;
    public string AudioName = "";
    public bool debugMode;
    public int startIndex;
    public float curTime;
    public List<Ticket> tickets = new();
    public float nextTIme;
    public bool bUpdate;
    public int curTicketIndex;

    private static TimeLine? s_current;

    /// <summary>For each ticket index, how many tickets from there on bring a star.</summary>
    private int[] _starsFrom = [0];
    private bool _ended;

    /// <summary>The running timeline; absent once it has gone with its level.</summary>
    public static TimeLine? current => s_current.IsAlive() ? s_current : null;

    /// <summary>The player's input offset in seconds, clamped to what a calibration can sensibly find.</summary>
    public static float JudgementOffset =>
        Math.Clamp(Settings.GetInt(OffsetKey, 0), -MaxOffsetMs, MaxOffsetMs) / 1000f;

    public bool Pause
    {
        set
        {
            // The offset may have been changed in the settings while the level stood paused.
            if (!value) _offset = JudgementOffset;
            AudioMgr.Instance.BGM.PauseOrUnPause(value);
        }
    }

    /// <summary>The input offset as read when the timeline started or last resumed: reading the setting every step would cost an allocation each time.</summary>
    private float _offset;

    public bool BUpdate
    {
        get => bUpdate;
        set
        {
            bUpdate = value;
            if (!value) return;
            curTicketIndex = 0;
            curTime = 0;
        }
    }

    /// <summary>The music channel's playback position in seconds, moved by the player's offset.</summary>
    public static float MusicPosition
    {
        get
        {
            var source = AudioMgr.Instance.BGM.M_Source;
            var line = current;
            return source is null ? 0 : source.time - (line is null ? JudgementOffset : line._offset);
        }
    }

    /// <summary>
    /// A level restarted in place makes its timeline while the old level is still being put away: the newer one is
    /// the level's, so it takes the place rather than being refused.
    /// </summary>
    protected override void Awake() => m_instance = this;

    protected override void Start()
    {
        s_current = this;
        _offset = JudgementOffset;
        TimeLineRef.HasCurrent = true;
        Hooks.Current.PauseTimeLine = p => Pause = p;
        Hooks.Current.StarsToCome = () => StarsToCome > 0;
        SrotTimeLine();
        CountStars();
        PrepareOnceOnlyObjects();
        // A composed track is read or rendered now, while the delay hides the work.
        LevelMusic.Register(AudioName);
        StartRoutine(IE_WaitAndPlay());
    }

    /// <summary>
    /// Objects that come once and stay (the track's stars) are made before the music starts, so that play makes
    /// no garbage when they arrive; timed objects are reused instead (<see cref="TakeRecycled"/>).
    /// </summary>
    private void PrepareOnceOnlyObjects()
    {
        // Off the timeline's own children, which are what it has spawned; it goes with the timeline.
        _prepared = new GameObject("TimeLine prepared");
        _prepared.SetActive(false);
        foreach (var t in tickets)
            if (t.destoryTime <= 0 && t.BringsStar) t.Prepare(_prepared.Transform);
    }

    private GameObject? _prepared;

    private IEnumerator IE_WaitAndPlay()
    {
        yield return Yielders.GetWaitForSeconds(DelayTime);
        if (Game.Player.IsAlive()) Game.Player!.NeedReCreate = false;
        PlayAudio(AudioName);
        curTicketIndex = 0;
        bUpdate = true;
        curTime = 0;
        if (debugMode && startIndex >= 0 && startIndex < tickets.Count)
        {
            curTicketIndex = startIndex;
            curTime = nextTIme = tickets[startIndex].time;
            var source = AudioMgr.Instance.BGM.M_Source;
            if (source is not null) source.time = curTime;
        }
    }

    private readonly Dictionary<Template, Stack<GameObject>> _recycled = new();

    /// <summary>Keeps a ticket's object whose time is up, inactive, for the next ticket of the same template.</summary>
    public void Recycle(Template template, GameObject go)
    {
        if (!go.IsAlive() || go.Transform.Parent != Transform) return;
        go.SetActive(false);
        if (!_recycled.TryGetValue(template, out var stack)) _recycled[template] = stack = new Stack<GameObject>();
        stack.Push(go);
    }

    /// <summary>An object of <paramref name="template"/> kept by <see cref="Recycle"/>, or null.</summary>
    public GameObject? TakeRecycled(Template template)
    {
        if (!_recycled.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            if (go.IsAlive()) return go;
        }
        return null;
    }

    /// <summary>Star tickets not fired yet; none once the track has ended, so a star placed past its end cannot hold the level.</summary>
    public int StarsToCome => _ended ? 0 : _starsFrom[Math.Clamp(curTicketIndex, 0, tickets.Count)];

    private void CountStars()
    {
        _starsFrom = new int[tickets.Count + 1];
        for (int i = tickets.Count - 1; i >= 0; i--)
        {
            bool star = tickets[i].BringsStar;
            if (star && tickets[i].time >= bgmTime)
                Log.Warning("timeline ticket \"" + tickets[i].name + "\" brings a star after the track ends at " + bgmTime + " s; it never comes");
            _starsFrom[i] = _starsFrom[i + 1] + (star ? 1 : 0);
        }
    }

    public void PlayAudio(string audioName)
    {
        if (!ResourceData.HasInstance || string.IsNullOrEmpty(audioName)) return;
        if (ResourceData.Instance.dicAudio.TryGetValue(audioName, out var c) && c.clip is not null)
            AudioMgr.Instance.BGM.Play(c.clip, c.volume);
    }

    protected override void FixedUpdate()
    {
        if (!bUpdate) return;
        // The position is read once for the frame; a long frame's earlier steps stand that many steps before it, so
        // each step takes the music where it stands instead of the first taking the whole advance. The firing frame
        // is the same either way (the frame's last step reads the position as it is); a ticket fires in its own step
        // of it. Never below the position already processed: an audio clock that reports in coarse chunks must not
        // run the timeline backwards.
        float lag = Time.TimeScale == 1 ? Time.FixedStepsLeftInFrame * Time.FixedDeltaTime : 0;
        nextTIme = MathF.Max(curTime, MusicPosition - lag);
        while (curTicketIndex < tickets.Count)
        {
            float t = tickets[curTicketIndex].time;
            if (t < curTime || t >= nextTIme) break;
            curTicketIndex++;
            tickets[curTicketIndex - 1].Spawn(this);
        }
        curTime = nextTIme;
        // Checked even after the last ticket: the track ends at bgmTime whether or not tickets remain.
        if (bgmTime <= nextTIme)
        {
            AudioMgr.Instance.BGM.Stop();
            bUpdate = false;
            _ended = true;
        }
    }

    public void SrotTimeLine() => tickets.Sort(Compare);

    public static int Compare(Ticket x, Ticket y) => x.time.CompareTo(y.time);

    protected override void OnDestroy()
    {
        if (_prepared.IsAlive()) Destroy(_prepared!);
        if (s_current == this)
        {
            s_current = null;
            TimeLineRef.HasCurrent = false;
            Hooks.Current.PauseTimeLine = null;
            Hooks.Current.StarsToCome = null;
            // The track belongs to its level: a replay or the menus start their own music.
            if (bUpdate && AudioMgr.HasInstance) AudioMgr.Instance.BGM.Stop();
        }
    }

    // ---- Designer operations: they edit the ticket list and its markers; play never calls them. ----

    public void GenerateFrameInfo()
    {
        foreach (var t in tickets) t.startFrame = (int)(t.time / Time.FixedDeltaTime);
    }

    public Ticket AddTicket(int startFrame)
    {
        var t = new Ticket { StartFrame = startFrame };
        tickets.Add(t);
        return t;
    }

    public void Delete(Ticket ticket) => tickets.Remove(ticket);

    public Ticket Copy(Ticket ticket, bool button)
    {
        var copy = ticket.Clone();
        int at = tickets.IndexOf(ticket);
        if (button || at < 0) tickets.Add(copy); else tickets.Insert(at, copy);
        return copy;
    }

    public int GetLastFrame()
    {
        float last = 0;
        foreach (var t in tickets) last = MathF.Max(last, t.time);
        return (int)(last / Time.FixedDeltaTime) + 300;
    }

    public void CreateObjPosition()
    {
        for (int i = 0; i < tickets.Count; i++)
        {
            var go = new GameObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), Transform);
            tickets[i].Place(go.Transform);
            tickets[i].objTransform = go.Transform;
        }
    }

    public void DeleteObjPosition()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--) DestroyImmediate(Transform.GetChild(i).GameObject);
    }

    public void ResetObjPostion()
    {
        DeleteObjPosition();
        CreateObjPosition();
    }

    public void SetObjPosition()
    {
        foreach (var t in tickets) t.SetTransform();
    }

    public void CreateObjRandomPosition(Random? random = null)
    {
        random ??= new Random();
        for (int i = 0; i < tickets.Count; i++)
        {
            var go = new GameObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), Transform);
            go.Transform.LocalPosition = new Vector2(random.Next(-480, 480), 370);
            tickets[i].objTransform = go.Transform;
        }
    }
}
