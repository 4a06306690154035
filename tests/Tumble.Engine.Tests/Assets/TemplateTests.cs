/*
 * Follows a template from JSON file to live objects: a test writes the fixture files into a
 * sandboxed TestWorld, loads one with Template.Load or by name through TemplateLibrary, and calls
 * Instantiate to get a copy. Assertions then walk the copy by child path and compare it with the
 * numbers written in TemplateFixtures. Most of the work runs through LoadSample, while tests on
 * merging, inactive parents and named lookup write just the files they need.
 */
using System.Numerics;
using Xunit;

namespace Tumble.Engine.Tests.Assets;

/// <summary>Templates read from real files: the tree, the designer values, references, nested templates, and bad data.</summary>
[Collection("Static")]
public sealed class TemplateTests
{
    /// <summary>
    /// Files go below package/templates because that is where names such as shared/Widget are
    /// resolved; the name's slash becomes a subfolder. The returned path is what Template.Load
    /// takes.
    /// </summary>
    private static string WriteTemplate(TestWorld world, string name, string json) =>
        world.WriteFile(Path.Combine("package", "templates", name + ".json"), json);

    private static GameObject LoadSample(TestWorld world, out string path)
    {
        // Sample refers to these two by name, so they are written before it is loaded and copied.
        WriteTemplate(world, "shared/Widget", TemplateFixtures.Widget);
        WriteTemplate(world, "shared/Spark", TemplateFixtures.Spark);
        path = WriteTemplate(world, "level/Sample", TemplateFixtures.Sample);
        var template = Template.Load(path);
        Assert.NotNull(template);
        return template.Instantiate();
    }

    [Fact]
    public void The_tree_is_built_with_names_tags_layers_poses_and_active_flags()
    {
        using var world = TestWorld.Sandboxed();
        var root = LoadSample(world, out _);

        Assert.Equal("Sample", root.Name);
        Assert.Equal("Level", root.Tag);
        Assert.Equal(Layers.NameToLayer("Water"), root.Layer);
        Assert.Equal(new Vector2(10, 20), root.Transform.LocalPosition);
        Assert.Equal(90, root.Transform.LocalRotation);
        Assert.Equal(new Vector2(2, 3), root.Transform.LocalScale);
        Assert.True(root.ActiveInHierarchy);

        var body = root.Transform.Find("Body")!.GameObject;
        Assert.Equal("Player", body.Tag);
        var eye = root.Transform.Find("Body/Eye")!.GameObject;
        Assert.False(eye.ActiveSelf);
        // Children keep the order of the file, with the nested template's node in its place
        // between the other two.
        Assert.Equal(["Body", "Slot", "Off"], root.Transform.Children.Select(c => c.GameObject.Name));
        // A value that could not be set might merely be logged, so an empty error list is part of
        // the proof.
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Designer_values_of_every_kind_are_set()
    {
        using var world = TestWorld.Sandboxed();
        var root = LoadSample(world, out _);
        var v = root.GetComponent<DesignerValues>()!;

        Assert.Equal(7, v.count);
        Assert.Equal(2.5f, v.speed);
        Assert.True(v.flag);
        Assert.Equal("星星", v.title);
        Assert.Equal(Mood.Angry, v.mood);
        // The file has the number 1 here and the name Angry for the line above.
        Assert.Equal(Mood.Angry, v.moodByNumber);
        Assert.Equal(new Vector2(3, -4), v.offset);
        Assert.Equal(new Vector2(1, 2), v.offsetObject);
        // The hex text is read as red, green, blue, alpha: FF gives 1, 80 gives 128/255, 00 gives
        // 0, and the last 80 is the alpha. The array below has three numbers, so its alpha becomes
        // 1.
        Assert.Equal(new Color(1, 128 / 255f, 0, 128 / 255f), v.tint);
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 1), v.tintArray);
        Assert.Equal([1, 2, 3], v.steps);
        Assert.Equal(["a", "b"], v.names);
        Assert.Equal(5, v.stats.hp);
        Assert.Equal("boss", v.stats.label);
        Assert.Equal(Vector2.One, v.stats.offset);
        Assert.Equal([1, 2], v.waves.Select(w => w.hp));
        Assert.Null(v.optional);
        Assert.Equal(4.5f, v.Radius);
        // The value is a template that has been loaded but not placed in the tree, so its name is
        // what can be checked.
        Assert.Equal("Spark", v.spawn?.Name);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void References_by_path_point_into_the_same_copy()
    {
        using var world = TestWorld.Sandboxed();
        var first = LoadSample(world, out var path);
        // Loads the file a second time and makes another copy beside the first, so a reference
        // that led into the wrong copy would be caught.
        var second = Template.Load(path)!.Instantiate();

        foreach (var root in new[] { first, second })
        {
            var v = root.GetComponent<DesignerValues>()!;
            var body = root.Transform.Find("Body")!;
            // Compared by identity, since both copies hold equal values and an equality check on
            // the id could not tell them apart.
            Assert.Same(body.GameObject.GetComponent<Target>(), v.target);
            Assert.Equal(42, v.target!.id);
            Assert.Same(body.GameObject, v.body);
            Assert.Same(root, v.self);
            Assert.Same(body, v.bodyTransform);
            // Eye is inactive in the file, yet a reference to its component still resolves.
            Assert.Equal(43, v.deep!.id);
        }
        Assert.NotSame(first.GetComponent<DesignerValues>()!.target, second.GetComponent<DesignerValues>()!.target);
    }

    [Fact]
    public void A_nested_template_is_copied_in_place_with_the_node_s_own_settings_on_top()
    {
        using var world = TestWorld.Sandboxed();
        var root = LoadSample(world, out _);
        var slot = root.Transform.Find("Slot")!;

        // The node's own position replaces the nested template's 100, 100 and is not added to it,
        // which would give 105, 100.
        Assert.Equal(new Vector2(5, 0), slot.LocalPosition);
        var knob = slot.GameObject.GetComponent<Knob>()!;
        Assert.Equal(3, knob.size);
        var handle = slot.Find("Handle")!.GameObject.GetComponent<Target>()!;
        Assert.Equal(7, handle.id);
        // The nested template's reference is relative to its own copy, not to the outer template's root.
        Assert.Same(handle, knob.handle);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_node_can_merge_its_values_into_a_component_of_the_nested_template()
    {
        // The outer file lies outside the templates folder and is loaded by path; the nested name
        // inside it is still looked up in the library.
        using var world = TestWorld.Sandboxed();
        WriteTemplate(world, "shared/Widget", TemplateFixtures.Widget);
        var path = world.WriteFile("outer.json", """
            { "name": "Root", "children": [ { "name": "Slot", "template": "shared/Widget",
              "components": [ { "type": "Tumble.Engine.Tests.Assets.Knob", "merge": true, "values": { "size": 9 } } ] } ] }
            """);

        var slot = Template.Load(path)!.Instantiate().Transform.Find("Slot")!.GameObject;

        // Merging must change the Knob that Widget brings and not add a second one. Size goes from
        // 3 to 9, while the handle, which the outer values leave out, keeps its reference.
        var knob = Assert.Single(slot.GetComponents<Knob>());
        Assert.Equal(9, knob.size);
        Assert.Same(slot.Transform.Find("Handle")!.GameObject.GetComponent<Target>(), knob.handle);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Creation_hooks_run_once_for_the_whole_copy_after_every_value_is_set()
    {
        using var world = TestWorld.Sandboxed();
        var root = LoadSample(world, out _);
        var v = root.GetComponent<DesignerValues>()!;

        // The text was recorded during the root's Awake, yet it holds the id 42 of a child's
        // component, so values are filled in across the whole tree before hooks start.
        Assert.Equal("count=7 title=星星 target=42 body=Body stats=5", v.SeenInAwake);
        var body = root.Transform.Find("Body")!.GameObject.GetComponent<Target>()!;
        Assert.Equal((1, 1), (body.Awakes, body.Enables));
        // Inactive in the template: not woken until activated.
        var eye = root.Transform.Find("Body/Eye")!.GameObject;
        var eyeTarget = eye.GetComponent<Target>()!;
        Assert.Equal((0, 0), (eyeTarget.Awakes, eyeTarget.Enables));
        // Activation makes up for both hooks at once, and the counts of 1 show neither had run
        // early.
        eye.SetActive(true);
        Assert.Equal((1, 1), (eyeTarget.Awakes, eyeTarget.Enables));
        // Disabled in the template: woken, not enabled.
        var off = root.Transform.Find("Off")!.GameObject.GetComponent<Target>()!;
        Assert.False(off.Enabled);
        Assert.Equal((1, 0), (off.Awakes, off.Enables));
    }

    [Fact]
    public void A_copy_made_under_an_inactive_parent_sleeps_until_the_parent_wakes()
    {
        using var world = TestWorld.Sandboxed();
        WriteTemplate(world, "shared/Widget", TemplateFixtures.Widget);
        var parent = new GameObject("Parent");
        // Has to come before Instantiate; under an active parent the hooks would run straight away
        // and the count of 0 below could not hold.
        parent.SetActive(false);

        var copy = TemplateLibrary.Get("shared/Widget")!.Instantiate(parent.Transform);
        var handle = copy.Transform.Find("Handle")!.GameObject.GetComponent<Target>()!;

        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The template's position is kept as a local one under the parent.
        Assert.Equal(new Vector2(100, 100), copy.Transform.LocalPosition);
        Assert.Equal(0, handle.Awakes);
        parent.SetActive(true);
        Assert.Equal((1, 1), (handle.Awakes, handle.Enables));
    }

    [Fact]
    public void A_named_template_is_read_once_and_a_hostile_name_is_refused()
    {
        using var world = TestWorld.Sandboxed().ExpectErrors();
        WriteTemplate(world, "shared/Spark", TemplateFixtures.Spark);
        // Identity shows that the second request is answered with the template already read.
        Assert.Same(TemplateLibrary.Get("shared/Spark"), TemplateLibrary.Get("shared/Spark"));
        // A climbing and a rooted name are refused, while a proper name without a file is reported
        // as not found. The caller gets null for all three, so the log text is what separates the
        // two reasons.
        Assert.Null(TemplateLibrary.Get("../outside"));
        Assert.Null(TemplateLibrary.Get("/etc/passwd"));
        Assert.Null(TemplateLibrary.Get("shared/Missing"));
        Assert.Contains(world.Errors, e => e.Contains("refused") && e.Contains("../outside"));
        Assert.Contains(world.Errors, e => e.Contains("not found") && e.Contains("shared/Missing"));
    }
}
