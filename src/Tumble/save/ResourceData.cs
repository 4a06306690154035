using Tumble.Engine;

namespace Tumble;

/// <summary>A sound and its loudness.</summary>
public sealed class AudioConfig
{
    public AudioClip? clip;
    public float volume = 1;
}

/// <summary>
/// The registry of shared object templates and sounds, set on a component of the first scene. Every piece of the
/// game that creates one of these objects or plays one of these sounds takes it from here.
/// </summary>
public sealed class ResourceData : SingletonComponent<ResourceData>
{
    public Template? MainPlayer;
    public Template? Star;
    public Template? SpeedDownItem;
    public Template? PassLevelItem;
    public Template? TimeStar;
    public Template? ScoreStar;
    public Template? Line;
    public Template? TouchRect;
    public Template? redLine;
    public Template? FxStarDestory;
    public Template? FxPlayerDestory;
    public Template? FxPlayerOnWall;
    public Template? FXTuoWei;
    public Template? FXJump;
    public Template? FXFlay;
    public Template? touchOutLIne;
    public Template? touchOutLIne1;
    public Template? FXSpeedDown;
    public Template? DrawLine;
    public Template? CircleLine;
    public Template? ShootingEdge;
    public Template? ShootingHint;
    /// <summary>Name of the animation controller the chasing chain gives its animated segments (none: they stay still).</summary>
    public string? ShootingRuntimeControl;
    public AudioConfig? UIAudioBGM;
    public AudioConfig? AudioBGM_0;
    public AudioConfig? AudioOnWall;
    public AudioConfig? AudioJump;
    public AudioConfig? AudioStar;
    public List<AudioConfig> Other = new();
    public readonly Dictionary<string, AudioConfig> dicAudio = new();

    protected override void Awake()
    {
        base.Awake();
        SoundSynth.FillMissing(this);
        FillAudioTable();
    }

    /// <summary>Every sound but the menu music, by clip name; entries without a clip are skipped.</summary>
    public void FillAudioTable()
    {
        dicAudio.Clear();
        void Add(AudioConfig? c)
        {
            if (c?.clip is null) return;
            if (!dicAudio.TryAdd(c.clip.name, c)) Log.Error("ResourceData: two sounds are named " + c.clip.name);
        }
        Add(AudioBGM_0);
        Add(AudioOnWall);
        Add(AudioJump);
        Add(AudioStar);
        foreach (var c in Other) Add(c);
    }
}

/// <summary>One captured child of a layout.</summary>
public sealed class SelectLevelInfo
{
    public System.Numerics.Vector3 pos;
    public System.Numerics.Vector3 scale;
}

/// <summary>A layout tool: captures the children of its object and can re-create them from one template.</summary>
public sealed class SelectData : Behaviour
{
    public List<SelectLevelInfo>? selectInfos;
    public Template? itemTemplate;

    public void GetInfo()
    {
        selectInfos ??= new List<SelectLevelInfo>();
        selectInfos.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            child.GameObject.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var p = child.LocalPosition;
            var s = child.LocalScale;
            selectInfos.Add(new SelectLevelInfo { pos = new(p.X, p.Y, 0), scale = new(s.X, s.Y, 1) });
        }
    }

    public void Sort() => selectInfos?.Sort(static (a, b) => a.pos.X.CompareTo(b.pos.X));

    public void Geterate()
    {
        if (selectInfos is null || itemTemplate is null) return;
        foreach (var info in selectInfos)
        {
            var go = itemTemplate.Instantiate(Transform);
            go.Transform.LocalPosition = new(info.pos.X, info.pos.Y);
            go.Transform.LocalScale = new(info.scale.X, info.scale.Y);
            go.SetActive(true);
        }
    }
}
