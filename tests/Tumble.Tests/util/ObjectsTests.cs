/*
 * Checks searching the object tree by name and type, and cloning templates under a parent. Tree
 * builds a hierarchy in which two objects are named "c", one below an inactive object and one
 * directly below the root, so the result reveals both the search order and the treatment of
 * inactive objects. The clone test makes three children with different options, then steps a frame
 * to let the delayed removal of the old child finish.
 */
using System.Numerics;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.util;

[Collection("Static")]
public sealed class ObjectsTests
{
    /// <summary>
    /// The template has a pose of its own, so a clone that keeps it can be told from one that is
    /// reset to zero.
    /// </summary>
    private const string Marker = """{ "name": "Marker", "position": [30, 40], "rotation": 90, "children": [ { "name": "Inner" } ] }""";

    /// <summary>root → a → (b, hidden → deep); b and deep share a name with the root's second branch "c".</summary>
    private static (GameObject root, GameObject hidden, GameObject deep, GameObject c) Tree()
    {
        var root = new GameObject("root");
        var a = new GameObject("a", root.Transform);
        new GameObject("b", a.Transform);
        var hidden = new GameObject("hidden", a.Transform);
        var deep = new GameObject("c", hidden.Transform);
        hidden.SetActive(false);
        var c = new GameObject("c", root.Transform);
        return (root, hidden, deep, c);
    }

    [Fact]
    public void Finding_by_name_walks_depth_first_and_honours_inactive_objects_and_the_root()
    {
        using var w = new TestWorld();
        var (root, hidden, deep, c) = Tree();

        // Depth first enters branch a before the root's second child, so the "c" below the hidden
        // object is found first. Leaving out inactive objects blocks that path and gives the other
        // "c".
        Assert.Same(deep.Transform, Util.Find(root, "c"));
        Assert.Same(c.Transform, Util.Find(root, "c", includeInactive: false));
        Assert.Null(Util.Find(root, "root"));
        Assert.Same(root.Transform, Util.Find(root, "root", includeRoot: true));
        Assert.Same(root, GameUtil.FindGo(root.Transform, "root"));
        Assert.Null(Util.Find((Transform?)null, "c"));
        Assert.Same(deep.Transform, UIUtil.FindChild(root.Transform, "c"));

        Assert.Same(root, Util.FindInParents(deep, "root"));
        // The search by name starts at the parent: deep is itself called "c", but its ancestors
        // are hidden, a and root.
        Assert.Null(Util.FindInParents(deep, "c"));
        Assert.Same(deep.Transform, Util.FindInParents<Transform>(deep, includeSelf: true));
        Assert.Same(hidden.Transform, Util.FindInParents<Transform>(deep, includeSelf: false));
        Assert.Equal("root/a/hidden/c", GameUtil.GetTransformHieraichyPath(deep.Transform));
        Assert.Equal("", GameUtil.GetTransformHieraichyPath(null));
    }

    [Fact]
    public void Clones_take_the_parent_name_and_scale_and_keep_the_copy_pose_only_when_asked()
    {
        using var w = new TestWorld();
        var template = Template.Parse(Marker, "marker")!;
        var parent = new GameObject("parent");
        var old = new GameObject("old", parent.Transform);

        // Without a name the clone takes the template's, and without useOrignal its position and
        // rotation become zero.
        var plain = GameUtil.CloneGo(new GameUtil.CloneGoData { parent = parent.Transform, templateObject = template, scale = 2, clean = true, active = true })!;
        // active is not set here, so this clone is expected to be inactive.
        var kept = GameUtil.CloneGo(new GameUtil.CloneGoData { parent = parent.Transform, templateObject = template, name = "Kept", useOrignal = true })!;
        // Without a template an empty object is created; name, parent and scale still apply.
        var empty = Util.CloneGo(new Util.CloneGoData { parant = parent.Transform, name = "Empty", useOrignal = true, scale = 3 })!;

        Assert.Equal(("Marker", Vector2.Zero, 0f, new Vector2(2, 2), true), (plain.Name, plain.Transform.LocalPosition, plain.Transform.LocalRotation, plain.Transform.LocalScale, plain.ActiveSelf));
        Assert.Equal(("Kept", new Vector2(30, 40), 90f, false), (kept.Name, kept.Transform.LocalPosition, kept.Transform.LocalRotation, kept.ActiveSelf));
        Assert.Equal(("Empty", new Vector2(3, 3), parent.Transform), (empty.Name, empty.Transform.LocalScale, empty.Transform.Parent));
        Assert.NotNull(Util.Find(plain, "Inner"));
        Assert.Null(GameUtil.CloneGo(null));

        // "clean" emptied the parent before the first clone joined it, at the end of the frame.
        w.Host.Step();
        Assert.False(old.IsAlive());
        // Only the old child is gone: the three clones stay, although the first asked for a clean
        // parent.
        Assert.Equal(3, parent.Transform.ChildCount);

        // Immediate removal shows in the child count without another frame, unlike the delayed one
        // above.
        Util.DestroyAllChildren(parent, immediate: true);
        Assert.Equal(0, parent.Transform.ChildCount);
    }
}
