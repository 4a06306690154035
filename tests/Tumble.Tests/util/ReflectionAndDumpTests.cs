/*
 * Checks reading and writing members by name through reflection, and the text and JSON dumps of
 * protobuf records. The small classes at the top are the test data: Reflected mixes private,
 * static, inherited and throwing members, while DumpRow mixes marked and unmarked ones with tags
 * out of declaration order. One test reads Reflected, changes it and puts its static field back;
 * the other compares whole dumps with the exact expected text.
 */
using ProtoBuf;
using Xunit;

namespace Tumble.Tests.util;

public class ReflectedBase
{
    /// <summary>
    /// Reflection on a derived type does not return private fields of its base, so finding this one
    /// requires walking up the base types.
    /// </summary>
    private int hiddenInBase = 7;
    public int HiddenInBase => hiddenInBase;
}

public sealed class Reflected : ReflectedBase
{
    private static string secret = "s";
    private int count = 1;
    public string Name { get; set; } = "n";
    public int Throws => throw new InvalidOperationException("no");
    /// <summary>
    /// A method without parameters can be read like a value; this one gives 1 * 2 = 2.
    /// </summary>
    private int Twice() => count * 2;
    private void Add(int a, int b) => count += a + b;
    public static string Secret => secret;
    public int Count => count;
}

[ProtoContract]
public sealed class DumpLeaf
{
    [ProtoMember(1)] public int id { get; set; }
}

[ProtoContract]
public sealed class DumpRow
{
    /// <summary>
    /// Declared before name but tagged after it, so the dump shows whether tags or declaration
    /// order decide.
    /// </summary>
    [ProtoMember(2)] public List<int> values { get; set; } = [];
    [ProtoMember(1)] public string name { get; set; } = "";
    [ProtoMember(3)] public DumpLeaf? leaf { get; set; }
    /// <summary>
    /// Private but marked, so it belongs in the dump; the public notMarked does not.
    /// </summary>
    [ProtoMember(4)] private int hidden;
    public DumpRow() => hidden = 5;
    public int notMarked { get; set; } = 9;
    public int Hidden => hidden;
}

[Collection("Static")]
public sealed class ReflectionAndDumpTests
{
    [Fact]
    public void Members_are_read_and_written_by_name_public_or_not_and_a_missing_or_throwing_one_gives_none()
    {
        using var w = new TestWorld();
        var r = new Reflected();

        Assert.Equal(1, ReflectionHelper.GetNonStaticMemberValue(r, "count"));
        Assert.Equal(2, ReflectionHelper.GetNonStaticMemberValue(r, "Twice"));
        Assert.Equal(7, ReflectionHelper.GetNonStaticMemberValue(r, "hiddenInBase"));
        Assert.Equal("s", ReflectionHelper.GetStaticMemberValue(typeof(Reflected), "secret"));
        Assert.Null(ReflectionHelper.GetNonStaticMemberValue(r, "nothing"));
        Assert.Null(ReflectionHelper.GetNonStaticMemberValue(null, "count"));
        Assert.Null(ReflectionHelper.GetStaticMemberValue(null, "secret"));
        // The getter's exception must not reach the caller; the result is null, as for a missing
        // member.
        Assert.Null(ReflectionHelper.GetNonStaticMemberValue(r, "Throws"));

        ReflectionHelper.SetNonStaticMemberValue(r, "count", 10);
        ReflectionHelper.SetNonStaticMemberValue(r, "Name", "m");
        // Setting a method's name calls it with the values given: 10 + 1 + 2 leaves count at 13.
        ReflectionHelper.SetNonStaticMemberValue(r, "Add", 1, 2);
        ReflectionHelper.SetStaticMemberValue(typeof(Reflected), "secret", "t");
        // Text that cannot become an int leaves the field alone, so 13 is still there below.
        ReflectionHelper.SetNonStaticMemberValue(r, "count", "not a number");

        Assert.Equal((13, "m", "t"), (r.Count, r.Name, Reflected.Secret));
        Assert.True(ReflectionHelper.HasAttribute<ProtoMemberAttribute>(typeof(DumpLeaf).GetProperty("id")));
        Assert.Equal(1, ReflectionHelper.GetAttribute<ProtoMemberAttribute>(typeof(DumpLeaf).GetProperty("id"))!.Tag);
        // The static field outlives this test, so its first value is put back for later readers.
        ReflectionHelper.SetStaticMemberValue(typeof(Reflected), "secret", "s");
    }

    [Fact]
    public void A_record_dump_lists_marked_members_in_tag_order_with_nesting_and_lists_indented()
    {
        var row = new DumpRow { name = "a", values = [3, 4], leaf = new DumpLeaf { id = 8 } };

        var text = ProtoUtil.HandleProtoMsg(row);

        var name = typeof(DumpRow).FullName;
        Assert.Equal(
            $"*************Begin:{name}*************\n" +
            "name: a\n" +
            "values: (Count=2):\n" +
            "   3\n" +
            "   4\n" +
            "leaf: {\n" +
            "   id: 8\n" +
            "}\n" +
            "hidden: 5\n" +
            $"*************End:{name}*************", text);
        // The JSON form uses the same tag order and also leaves out notMarked.
        Assert.Equal("""{"name":"a","values":[3,4],"leaf":{"id":8},"hidden":5}""", ProtoUtil.HandleProtoMsg2Json(row));
        Assert.Equal("null", ProtoUtil.HandleProtoMsg(null));
    }
}
