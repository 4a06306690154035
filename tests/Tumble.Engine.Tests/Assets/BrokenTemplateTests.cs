/*
 * Writes faulty template files into a sandbox folder, loads and instantiates them, and checks both
 * the logged errors and what was built all the same. Faults fall into two groups: a file that
 * cannot be read as a template makes Load return null, while a fault within a readable one costs
 * only the part it sits in. The later tests nest one template in another, to check which file an
 * error names and that a template containing itself comes to an end. Each test makes its own
 * TestWorld and reads the messages from its Errors.
 */
using System.Numerics;
using Xunit;

namespace Tumble.Engine.Tests.Assets;

/// <summary>
/// Bad template data: each fault is logged once with the file and the place, the faulty part is left out, and
/// the rest of the copy is built — never an exception.
/// </summary>
[Collection("Static")]
public sealed class BrokenTemplateTests
{
    /// <summary>
    /// Full type names, as the "type" entry of a component needs them. They are plain strings, so
    /// renaming or moving either class means changing them here too. The error messages give the
    /// short name, which is why the cases expect "(DesignerValues)" and "(Target)".
    /// </summary>
    private const string V = "Tumble.Engine.Tests.Assets.DesignerValues";
    private const string T = "Tumble.Engine.Tests.Assets.Target";

    /// <summary>Template text, texts the error must contain (after the file path), and a check of what was still built.</summary>
    public static TheoryData<string, string, string[]> Cases => new()
    {
        {
            "missing component",
            $$"""{ "name": "Root", "components": [ { "type": "No.Such.Type" }, { "type": "{{T}}", "values": { "id": 1 } } ], "children": [ { "name": "Kid" } ] }""",
            ["Root component 0", "No.Such.Type"]
        },
        {
            "component without a type",
            $$"""{ "name": "Root", "components": [ { "values": { "id": 5 } }, { "type": "{{T}}", "values": { "id": 1 } } ], "children": [ { "name": "Kid" } ] }""",
            ["Root component 0", "\"type\""]
        },
        {
            "component that is not an object",
            $$"""{ "name": "Root", "components": [ "Target", { "type": "{{T}}", "values": { "id": 1 } } ], "children": [ { "name": "Kid" } ] }""",
            ["Root component 0"]
        },
        {
            "bad reference path",
            $$"""{ "name": "Root", "components": [ { "type": "{{T}}", "values": { "id": 1 } }, { "type": "{{V}}", "values": { "target": { "$ref": "Nowhere/Else" }, "speed": 3 } } ], "children": [ { "name": "Kid" } ] }""",
            ["Root component 1 (DesignerValues).target", "Nowhere/Else"]
        },
        {
            "reference to an object without that component",
            $$"""{ "name": "Root", "components": [ { "type": "{{T}}", "values": { "id": 1 } }, { "type": "{{V}}", "values": { "target": { "$ref": "Kid" }, "speed": 3 } } ], "children": [ { "name": "Kid" } ] }""",
            ["Root component 1 (DesignerValues).target", "Kid", "Target"]
        },
        {
            "unknown field",
            $$"""{ "name": "Root", "components": [ { "type": "{{T}}", "values": { "id": 1, "nope": 2 } } ], "children": [ { "name": "Kid" } ] }""",
            ["Root component 0 (Target)", "nope"]
        },
        {
            "value of the wrong kind",
            $$"""{ "name": "Root", "components": [ { "type": "{{T}}", "values": { "id": 1 } }, { "type": "{{V}}", "values": { "count": "many", "speed": 3 } } ], "children": [ { "name": "Kid" } ] }""",
            ["Root component 1 (DesignerValues).count", "Int32"]
        },
        {
            "vector with one number",
            $$"""{ "name": "Root", "position": [1], "components": [ { "type": "{{T}}", "values": { "id": 1 } }, { "type": "{{V}}", "values": { "speed": 3 } } ], "children": [ { "name": "Kid" } ] }""",
            ["Root.position"]
        },
        {
            "colour with two channels",
            $$"""{ "name": "Root", "components": [ { "type": "{{T}}", "values": { "id": 1 } }, { "type": "{{V}}", "values": { "tint": [1, 0], "speed": 3 } } ], "children": [ { "name": "Kid" } ] }""",
            ["(DesignerValues).tint"]
        },
        {
            "unknown enum name",
            $$"""{ "name": "Root", "components": [ { "type": "{{T}}", "values": { "id": 1 } }, { "type": "{{V}}", "values": { "mood": "Sleepy", "speed": 3 } } ], "children": [ { "name": "Kid" } ] }""",
            ["(DesignerValues).mood", "Sleepy"]
        },
        {
            "missing nested template",
            $$"""{ "name": "Root", "components": [ { "type": "{{T}}", "values": { "id": 1 } } ], "children": [ { "name": "Kid", "template": "shared/Nothing" } ] }""",
            ["Root/Kid", "shared/Nothing"]
        },
        {
            "child that is not an object",
            $$"""{ "name": "Root", "components": [ { "type": "{{T}}", "values": { "id": 1 } } ], "children": [ 3, { "name": "Kid" } ] }""",
            ["Root", "child"]
        },
    };

    /// <summary>
    /// Every case shares one skeleton, which is what lets a single set of checks serve them all: a
    /// root with a Target whose id is 1, and a child "Kid". A new case must keep to it, and must
    /// set speed to 3 if it adds a DesignerValues.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_fault_is_logged_with_file_and_place_and_the_rest_is_built(string fault, string json, string[] mentions)
    {
        using var world = TestWorld.Sandboxed().ExpectErrors();
        var path = world.WriteFile("broken.json", json);

        var root = Template.Load(path)!.Instantiate();

        // The library may add a line of its own (where it looked for a nested template); the file's fault is told once.
        var error = Assert.Single(world.Errors, e => e.Contains(path));
        // The texts are looked for in the one error found above, so the place and the faulty name
        // must stand in the same message.
        foreach (var m in mentions) Assert.Contains(m, error);
        // In the case without a type, the faulty component carries id 5, so a 1 here also shows
        // that its values did not end up on the good component.
        Assert.Equal(1, root.GetComponent<Target>()!.id);
        // Holds even when Kid's own template is missing: the child object is still made, only
        // without the template's content.
        Assert.NotNull(root.Transform.Find("Kid"));
        // Only some cases have this component. Where the fault is one of its values, speed comes
        // after it in the JSON, so a 3 shows that reading went on past the fault.
        if (root.GetComponent<DesignerValues>() is { } v) Assert.Equal(3f, v.speed);
        Assert.True(root.ActiveInHierarchy, fault);
    }

    /// <summary>
    /// Three bad values in one component give three separate errors, so the first does not hide the
    /// others. The good speed after them is still set.
    /// </summary>
    [Fact]
    public void A_faulty_value_leaves_the_field_at_its_default()
    {
        using var world = TestWorld.Sandboxed().ExpectErrors();
        var path = world.WriteFile("broken.json",
            $$"""{ "components": [ { "type": "{{V}}", "values": { "count": "many", "offset": [1], "tint": [1], "speed": 3 } } ] }""");
        var v = Template.Load(path)!.Instantiate().GetComponent<DesignerValues>()!;
        // Neither vector nor colour is filled in part: the single 1 given for offset and for tint
        // is dropped whole, or X or the first channel would be 1 here.
        Assert.Equal(0, v.count);
        Assert.Equal(Vector2.Zero, v.offset);
        Assert.Equal(default, v.tint);
        Assert.Equal(3f, v.speed);
        Assert.Equal(3, world.Errors.Count);
    }

    /// <summary>
    /// The first text is cut off in the middle of an object. The array is the odd one out: it is
    /// valid JSON, but its top level is not an object.
    /// </summary>
    public static TheoryData<string, string> NotTemplates => new()
    {
        { "not JSON", "{ \"name\": \"Root\", \"components\": [ { \"type\": " },
        { "plain text", "this is not a template" },
        { "array at the top", "[ { \"name\": \"Root\" } ]" },
        { "empty file", "" },
    };

    /// <summary>
    /// Nothing can be saved from such a file, so Load itself returns null and there is no copy to
    /// check, unlike the faults inside a readable template.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotTemplates))]
    public void A_file_that_is_not_a_template_is_logged_with_its_name_and_gives_nothing(string fault, string text)
    {
        using var world = TestWorld.Sandboxed().ExpectErrors();
        var path = world.WriteFile("broken.json", text);

        var template = Template.Load(path);

        Assert.Null(template);
        var error = Assert.Single(world.Errors);
        Assert.Contains(path, error);
        // A parse failure has a position, and each of these texts fails on its first line, the
        // empty one included. The array parses without trouble, so its error has no line to give.
        if (fault != "array at the top") Assert.Contains("line 1", error);
    }

    [Fact]
    public void A_missing_file_is_logged_with_its_name()
    {
        using var world = TestWorld.Sandboxed().ExpectErrors();
        // The test creates neither the folder nor the file, so Load meets a path whose directory
        // is absent too. It must answer with null and a single error rather than throw.
        var path = Path.Combine(world.Root, "nowhere", "gone.json");
        Assert.Null(Template.Load(path));
        Assert.Contains(path, Assert.Single(world.Errors));
    }

    /// <summary>
    /// One broken inner file is told from two sides: the inner path with the line where parsing
    /// failed, and the outer path with the child that asked for it. With both, a maintainer can
    /// find the bad text and the place that uses it.
    /// </summary>
    [Fact]
    public void A_broken_nested_template_is_logged_with_its_own_file_and_the_outer_copy_is_built()
    {
        using var world = TestWorld.Sandboxed().ExpectErrors();
        // A template name such as "shared/Bad" is looked up as package/templates/shared/Bad.json
        // under the sandbox root, so the file has to be written exactly there.
        var inner = world.WriteFile(Path.Combine("package", "templates", "shared", "Bad.json"), "{ \"name\": ");
        var path = world.WriteFile("outer.json",
            $$"""{ "name": "Root", "components": [ { "type": "{{T}}", "values": { "id": 1 } } ], "children": [ { "name": "Kid", "template": "shared/Bad" } ] }""");

        var root = Template.Load(path)!.Instantiate();

        Assert.NotNull(root.Transform.Find("Kid"));
        Assert.Contains(world.Errors, e => e.Contains(inner) && e.Contains("line 1"));
        Assert.Contains(world.Errors, e => e.Contains(path) && e.Contains("Root/Kid") && e.Contains("shared/Bad"));
    }

    /// <summary>
    /// Here the inner file is valid JSON and only one of its components is unknown. The outer file
    /// has no fault, so the single error must name the inner path; naming the outer one would send
    /// the reader to the wrong file.
    /// </summary>
    [Fact]
    public void A_fault_inside_a_nested_template_names_the_nested_file()
    {
        using var world = TestWorld.Sandboxed().ExpectErrors();
        var inner = world.WriteFile(Path.Combine("package", "templates", "shared", "Part.json"),
            """{ "name": "Part", "components": [ { "type": "No.Such.Part" } ] }""");
        var path = world.WriteFile("outer.json", """{ "name": "Root", "children": [ { "name": "Kid", "template": "shared/Part" } ] }""");

        Template.Load(path)!.Instantiate();

        var error = Assert.Single(world.Errors);
        Assert.Contains(inner, error);
        Assert.Contains("No.Such.Part", error);
    }

    /// <summary>
    /// The second case has two children that refer back to their own template. Without a stop, the
    /// first would nest without end and the second would also double at each level.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Loop", "children": [ { "name": "Again", "template": "shared/Loop" } ] }""")]
    [InlineData("""{ "name": "Loop", "children": [ { "name": "A", "template": "shared/Loop" }, { "name": "B", "template": "shared/Loop" } ] }""")]
    public void A_template_that_contains_itself_is_copied_once_and_the_loop_logged(string json)
    {
        using var world = TestWorld.Sandboxed().ExpectErrors();
        var loop = world.WriteFile(Path.Combine("package", "templates", "shared", "Loop.json"), json);
        var outer = world.WriteFile("outer.json", """{ "name": "Root", "children": [ { "name": "Kid", "template": "shared/Loop" } ] }""");

        var root = Template.Load(outer)!.Instantiate();

        // The message must name the loop's own file, since the reference that closes the circle
        // stands there and not in the outer template, whose use of it is valid.
        Assert.Contains(world.Errors, e => e.Contains(loop) && e.Contains("shared/Loop") && e.Contains("itself"));
        // Root, Kid (the one copy of the loop) and its own children, whose copies of the loop were refused.
        Assert.InRange(root.GetComponentsInChildren<Transform>().Count, 3, 4);
    }
}
