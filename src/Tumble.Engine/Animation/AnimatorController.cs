/*
 * Holds the states, parameters and transitions of a one-layer animator and reads them from JSON.
 * Parse turns text into a document and passes its root to FromJson, which reads clips and
 * parameters, then states, then transitions, because a state looks up its clip and a transition is
 * checked against the states already read. Build comes last and fills the name look-ups behind
 * FindState and ParameterIndex, so code that changes the public lists itself must call Build
 * again.
 */
using System.Text.Json;

namespace Tumble.Engine.Animation;

/// <summary>
/// The member names double as the words in JSON: FromJson parses them ignoring case, so renaming
/// one breaks the files that use it.
/// </summary>
public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type;
    /// <summary>
    /// FromJson fills both defaults whatever the type; an Int parameter has no field of its own, so
    /// its default is held here as a float.
    /// </summary>
    public float defaultFloat;
    public bool defaultBool;
}

public sealed class AnimatorState
{
    public string name = "";
    /// <summary>May be empty: the state then holds the pose as it is and reads as finished at once.</summary>
    public AnimationClip? clip;
    public float speed = 1;
    /// <summary>A float parameter that multiplies the speed, or empty.</summary>
    public string? speedParameter;

    /// <summary>
    /// The clip's own length, with speed not applied; 0 without a clip.
    /// </summary>
    public float Length => clip?.Length ?? 0;
    public bool Loop => clip?.IsLooping ?? false;
}

/// <summary>
/// Parsed from the "mode" word in JSON by member name, ignoring case.
/// </summary>
public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed class AnimatorCondition
{
    public string parameter = "";
    public ConditionMode mode;
    public float threshold;
}

/// <summary>
/// A switch from one state (or from any state, when <see cref="from"/> is empty) to another when every condition
/// holds and, with <see cref="hasExitTime"/>, once the source state has played to <see cref="exitTime"/>
/// (normalised). It cross-fades over <see cref="duration"/> seconds. Triggers that it tests are consumed.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>
    /// FromJson stores the word "any" as null, so in JSON a state with that name cannot be picked
    /// as a source.
    /// </summary>
    public string? from;
    public string to = "";
    public List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    public float exitTime = 1;
    /// <summary>
    /// FromJson raises a negative value to 0; a value set in code is not checked.
    /// </summary>
    public float duration;
    public bool canTransitionToSelf;
}

/// <summary>
/// States, parameters and transitions of an animator (one layer). JSON form:
/// <code>
/// { "name": "window", "defaultState": "idle",
///   "parameters": [ { "name": "RePlay", "type": "trigger" }, { "name": "Hint", "type": "bool" } ],
///   "clips": [ { ...inline clip... }, "shared_clip_name" ],
///   "states": [ { "name": "show", "clip": "win_show", "speed": 1 }, { "name": "idle" } ],
///   "transitions": [ { "from": "show", "to": "idle", "hasExitTime": true, "exitTime": 1, "duration": 0 },
///                    { "to": "fade", "conditions": [ { "parameter": "RePlay", "mode": "if" } ] } ] }
/// </code>
/// <see cref="animationClips"/> keeps the clips in their stored order.
/// </summary>
public sealed class AnimatorController
{
    public string name = "";
    public string? defaultState;
    public List<AnimatorParameter> parameters = new();
    public List<AnimatorState> states = new();
    public List<AnimatorTransition> transitions = new();
    private AnimationClip[] _clips = [];
    /// <summary>
    /// Maps a name to its position in the parameters list. Ordinal comparison makes names
    /// case-sensitive, here and for states.
    /// </summary>
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorState> _stateByName = new(StringComparer.Ordinal);

    /// <summary>
    /// Hands out the internal array itself, so writing to it changes the controller; Build replaces
    /// it with a new one.
    /// </summary>
    public AnimationClip[] animationClips => _clips;

    /// <summary>
    /// Gives null for a null or unknown name, and for a state added since the last Build.
    /// </summary>
    public AnimatorState? FindState(string? stateName) =>
        stateName is not null && _stateByName.TryGetValue(stateName, out var s) ? s : null;

    /// <summary>
    /// Gives -1 for an unknown name. The index stays right only while the parameters list keeps its
    /// order.
    /// </summary>
    public int ParameterIndex(string parameterName) =>
        _parameterIndex.TryGetValue(parameterName, out int i) ? i : -1;

    /// <summary>
    /// A missing or unknown default name falls back to the first state in the list; null means
    /// there are no states.
    /// </summary>
    public AnimatorState? DefaultState => FindState(defaultState) ?? (states.Count > 0 ? states[0] : null);

    /// <summary>Indexes states and parameters after the lists were filled in code.</summary>
    public void Build(IEnumerable<AnimationClip>? clips = null)
    {
        // Clips passed in keep their order. Without them the states' clips are gathered once each,
        // in state order: states using A, B, A give A, B.
        if (clips is not null) _clips = clips.ToArray();
        else
        {
            var list = new List<AnimationClip>();
            foreach (var s in states)
                if (s.clip is not null && !list.Contains(s.clip)) list.Add(s.clip);
            _clips = list.ToArray();
        }
        // Clearing first lets Build run again without leaving names that are gone from the lists.
        _parameterIndex.Clear();
        // With a repeated name the last one wins: for "x", "y", "x" the index of "x" is 2. States
        // below follow the same rule.
        for (int i = 0; i < parameters.Count; i++) _parameterIndex[parameters[i].name] = i;
        _stateByName.Clear();
        foreach (var s in states) _stateByName[s.name] = s;
    }

    public static AnimatorController? Parse(string json, string source)
    {
        try
        {
            // The document is disposed when this method returns, so FromJson must copy out what it
            // keeps and never store a JsonElement.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return FromJson(doc.RootElement, source);
        }
        catch (JsonException ex)
        {
            Log.Error($"animation {source} is not valid JSON at line {(ex.LineNumber ?? 0) + 1}, byte {(ex.BytePositionInLine ?? 0) + 1}: {ex.Message}");
            return null;
        }
    }

    public static AnimatorController? FromJson(JsonElement root, string source)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"animation {source}: the top level must be an object");
            return null;
        }
        // Without a "name" the source supplies one: "ui/window.json" gives "window".
        var c = new AnimatorController
        {
            name = Str(root, "name") ?? Path.GetFileNameWithoutExtension(source),
            defaultState = Str(root, "defaultState"),
        };
        var clips = new List<AnimationClip>();
        if (root.TryGetProperty("clips", out var cl) && cl.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in cl.EnumerateArray())
            {
                // A string names a clip in the shared library; anything else is read as an inline
                // clip.
                AnimationClip? clip = item.ValueKind == JsonValueKind.String
                    ? AnimationLibrary.GetClip(item.GetString()!)
                    : AnimationClip.FromJson(item, source);
                if (clip is null)
                {
                    if (item.ValueKind == JsonValueKind.String) Log.Error($"animation {source}: clip \"{item.GetString()}\" not found");
                    continue;
                }
                clips.Add(clip);
            }
        }
        if (root.TryGetProperty("parameters", out var ps) && ps.ValueKind == JsonValueKind.Array)
        {
            foreach (var p in ps.EnumerateArray())
            {
                var pname = Str(p, "name");
                // A missing type becomes an empty string, which fails to parse and so takes the
                // same error path as an unknown word.
                if (pname is null || !Enum.TryParse<AnimatorParameterType>(Str(p, "type") ?? "", true, out var type))
                {
                    Log.Error($"animation {source}: parameter {p} needs a name and a type (float, int, bool, trigger), skipped");
                    continue;
                }
                // The bool default is true only for the JSON literal true; 1 or "true" leaves it
                // false.
                c.parameters.Add(new AnimatorParameter
                {
                    name = pname,
                    type = type,
                    defaultFloat = AnimationClip.TryFloat(p, "default", out float f) ? f : 0,
                    defaultBool = p.TryGetProperty("default", out var b) && b.ValueKind == JsonValueKind.True,
                });
            }
        }
        if (root.TryGetProperty("states", out var ss) && ss.ValueKind == JsonValueKind.Array)
        {
            foreach (var s in ss.EnumerateArray())
            {
                var sname = Str(s, "name");
                if (sname is null)
                {
                    Log.Error($"animation {source}: a state without a name, skipped");
                    continue;
                }
                var clipName = Str(s, "clip");
                AnimationClip? clip = null;
                if (clipName is not null)
                {
                    // A clip listed in this file wins over a library clip of the same name. One
                    // found only in the library is appended, so animationClips includes it too.
                    clip = clips.Find(x => x.Name == clipName) ?? AnimationLibrary.GetClip(clipName);
                    // The state is still added without its clip, so transitions that lead to it
                    // stay valid.
                    if (clip is null) Log.Error($"animation {source}: state \"{sname}\": clip \"{clipName}\" not found; the state is empty");
                    else if (!clips.Contains(clip)) clips.Add(clip);
                }
                c.states.Add(new AnimatorState
                {
                    name = sname,
                    clip = clip,
                    speed = AnimationClip.TryFloat(s, "speed", out float sp) ? sp : 1,
                    speedParameter = Str(s, "speedParameter"),
                });
            }
        }
        if (root.TryGetProperty("transitions", out var ts) && ts.ValueKind == JsonValueKind.Array)
        {
            foreach (var t in ts.EnumerateArray())
            {
                var to = Str(t, "to");
                // Looks at the states read above, so this loop must stay after theirs.
                if (to is null || !c.states.Exists(x => x.name == to))
                {
                    Log.Error($"animation {source}: transition {t} goes to no known state, skipped");
                    continue;
                }
                // A missing or non-numeric duration gives 0, an instant switch, and a negative one
                // such as -0.5 is raised to 0.
                var tr = new AnimatorTransition
                {
                    from = Str(t, "from") is { } from && from != "any" ? from : null,
                    to = to,
                    hasExitTime = t.TryGetProperty("hasExitTime", out var he) && he.ValueKind == JsonValueKind.True,
                    exitTime = AnimationClip.TryFloat(t, "exitTime", out float et) ? et : 1,
                    duration = AnimationClip.TryFloat(t, "duration", out float du) ? MathF.Max(0, du) : 0,
                    canTransitionToSelf = t.TryGetProperty("canTransitionToSelf", out var cs) && cs.ValueKind == JsonValueKind.True,
                };
                if (t.TryGetProperty("conditions", out var conds) && conds.ValueKind == JsonValueKind.Array)
                {
                    foreach (var cond in conds.EnumerateArray())
                    {
                        var param = Str(cond, "parameter");
                        // A missing mode means "if", while an unknown word drops the condition.
                        if (param is null || !Enum.TryParse<ConditionMode>(Str(cond, "mode") ?? "if", true, out var mode))
                        {
                            Log.Error($"animation {source}: condition {cond} needs a parameter and a mode, skipped");
                            continue;
                        }
                        tr.conditions.Add(new AnimatorCondition
                        {
                            parameter = param,
                            mode = mode,
                            threshold = AnimationClip.TryFloat(cond, "threshold", out float th) ? th : 0,
                        });
                    }
                }
                // Runs after the conditions are read, so it also catches a transition whose only
                // condition was skipped above.
                if (!tr.hasExitTime && tr.conditions.Count == 0)
                {
                    Log.Error($"animation {source}: transition to \"{to}\" has neither conditions nor an exit time, skipped");
                    continue;
                }
                c.transitions.Add(tr);
            }
        }
        // Passes the list explicitly so that clips no state uses are kept, in file order.
        c.Build(clips);
        return c;
    }

    /// <summary>
    /// The object check comes first because TryGetProperty throws on other kinds; a stray 5 among
    /// the states thus reads as nameless and is skipped.
    /// </summary>
    private static string? Str(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
