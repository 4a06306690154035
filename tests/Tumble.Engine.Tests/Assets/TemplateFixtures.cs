/*
 * Supplies the component types and JSON texts that template tests load: types with public designer
 * values, and three templates that fill them. Sample is the outer template; it places Widget at
 * its Slot child and refers to Spark as a value, so those two must be on disk under shared/ before
 * Sample is loaded. Numbers and names in the JSON are repeated in test assertions, and the type
 * names are written out as text, so renaming a type or changing a value here has to be followed
 * there.
 */
using System.Numerics;

namespace Tumble.Engine.Tests.Assets;

/// <summary>
/// The order counts: Sample sets one field by the name Angry and another by the number 1, and both
/// must give the same member.
/// </summary>
public enum Mood { Calm, Angry }

/// <summary>A plain designer record nested in a component's values.</summary>
public sealed class Stats
{
    public int hp;
    public string label = "";
    public Vector2 offset;
}

/// <summary>A component with one designer value of each kind the templates carry.</summary>
public sealed class DesignerValues : Behaviour
{
    /// <summary>
    /// Fields start at values that differ from what Sample writes, so a value that was skipped
    /// shows up in an assertion.
    /// </summary>
    public int count;
    public float speed;
    public bool flag;
    public string title = "";
    public Mood mood;
    public Mood moodByNumber;
    /// <summary>
    /// Sample writes this one as an array and the next as an object with x and y; the two colours
    /// likewise differ in form, hex text against an array.
    /// </summary>
    public Vector2 offset;
    public Vector2 offsetObject;
    public Color tint;
    public Color tintArray;
    public int[] steps = [];
    public List<string> names = [];
    public Stats stats = new();
    public List<Stats> waves = [];
    /// <summary>
    /// Starts at 1 so that the null in Sample has to be written to be seen.
    /// </summary>
    public float? optional = 1;
    public Target? target;
    public GameObject? body;
    public GameObject? self;
    public Transform? bodyTransform;
    public Target? deep;
    public Template? spawn;

    /// <summary>
    /// A property among fields: the loader must set both.
    /// </summary>
    public float Radius { get; set; }

    /// <summary>What the creation hook saw, to prove the values were set before it ran.</summary>
    public string SeenInAwake { get; private set; } = "";

    /// <summary>
    /// Takes its snapshot inside the hook, including the target's id, so it also shows that another
    /// object's values were already in place.
    /// </summary>
    protected override void Awake() =>
        SeenInAwake = $"count={count} title={title} target={target?.id} body={body?.Name} stats={stats.hp}";
}

/// <summary>Something to point at; its own designer value shows it was set before anyone's hook ran.</summary>
public sealed class Target : Behaviour
{
    public int id;
    /// <summary>
    /// Counters, not flags, so that a hook run twice is noticed as well as one not run.
    /// </summary>
    public int Awakes;
    public int Enables;

    protected override void Awake() => Awakes++;
    protected override void OnEnable() => Enables++;
}

/// <summary>The component of the nested template: it points at a child of its own copy.</summary>
public sealed class Knob : Behaviour
{
    /// <summary>
    /// Widget points this at its own child Handle, a path that exists below Widget's root and not
    /// below Sample's.
    /// </summary>
    public Target? handle;
    public int size;
}

/// <summary>The fixture files, written as real files by each test.</summary>
internal static class TemplateFixtures
{
    /// <summary>
    /// Body names its component by the short form Target, the others by full name, so both
    /// spellings are covered. Eye is inactive and Off has a disabled component, which are separate
    /// cases for the hooks.
    /// </summary>
    public const string Sample = """
        {
          // comments and trailing commas are allowed in templates
          "name": "Sample",
          "tag": "Level",
          "layer": "Water",
          "position": [10, 20],
          "rotation": 90,
          "scale": [2, 3],
          "components": [
            { "type": "Tumble.Engine.Tests.Assets.DesignerValues", "values": {
                "count": 7, "speed": 2.5, "flag": true, "title": "星星",
                "mood": "Angry", "moodByNumber": 1,
                "offset": [3, -4], "offsetObject": { "x": 1, "y": 2 },
                "tint": "#FF800080", "tintArray": [0.25, 0.5, 0.75],
                "steps": [1, 2, 3], "names": ["a", "b"],
                "stats": { "hp": 5, "label": "boss", "offset": [1, 1] },
                "waves": [ { "hp": 1 }, { "hp": 2 } ],
                "optional": null,
                "Radius": 4.5,
                "target": { "$ref": "Body" },
                "body": { "$ref": "Body" },
                "self": { "$ref": "" },
                "bodyTransform": { "$ref": "Body" },
                "deep": { "$ref": "Body/Eye" },
                "spawn": { "$template": "shared/Spark" },
            } },
          ],
          "children": [
            { "name": "Body", "tag": "Player",
              "components": [ { "type": "Target", "values": { "id": 42 } } ],
              "children": [
                { "name": "Eye", "active": false,
                  "components": [ { "type": "Tumble.Engine.Tests.Assets.Target", "values": { "id": 43 } } ] }
              ] },
            { "name": "Slot", "template": "shared/Widget", "position": [5, 0] },
            { "name": "Off", "components": [ { "type": "Tumble.Engine.Tests.Assets.Target", "enabled": false } ] }
          ]
        }
        """;

    /// <summary>
    /// Its position of 100, 100 is far from the 5, 0 that Slot sets, which makes plain whose
    /// setting won.
    /// </summary>
    public const string Widget = """
        {
          "name": "Widget",
          "position": [100, 100],
          "components": [ { "type": "Tumble.Engine.Tests.Assets.Knob", "values": { "handle": { "$ref": "Handle" }, "size": 3 } } ],
          "children": [ { "name": "Handle", "components": [ { "type": "Tumble.Engine.Tests.Assets.Target", "values": { "id": 7 } } ] } ]
        }
        """;

    public const string Spark = """{ "name": "Spark" }""";
}
