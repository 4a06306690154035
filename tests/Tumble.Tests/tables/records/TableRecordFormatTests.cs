/*
 * Pins the protobuf wire format of the table and game records, so that a changed tag number, wire
 * type or default shows up as a byte difference. The theory encodes each sample from Messages,
 * compares it with hand-written hex, then decodes and encodes once more. The facts cover what
 * bytes alone don't show: values read back, absent fields, unknown tags and the presence flags.
 * Encode, Decode and Hex carry all conversions, and the Make methods build the samples whose lists
 * are filled after construction.
 */
using Xunit;
using Common;
using ProtoBuf;
using ProtoBuf.Meta;
using Table;

namespace Tumble.Tests.Tables;

public class TableRecordFormatTests
{
    /// <summary>
    /// Serializes by the object's runtime type, since the theory receives its messages as plain
    /// object.
    /// </summary>
    private static byte[] Encode(object message)
    {
        using var stream = new MemoryStream();
        RuntimeTypeModel.Default.Serialize(stream, message);
        return stream.ToArray();
    }

    private static T Decode<T>(byte[] bytes) => Serializer.Deserialize<T>(new ReadOnlyMemory<byte>(bytes));

    /// <summary>
    /// Counterpart for a type known only at run time. Passing null as the existing instance makes
    /// the model create a new message.
    /// </summary>
    private static object Decode(Type type, byte[] bytes)
    {
        using var stream = new MemoryStream(bytes);
        return RuntimeTypeModel.Default.Deserialize(stream, null, type)!;
    }

    /// <summary>
    /// Spaces in the expected text only separate the fields for the reader; they are stripped
    /// because Convert.FromHexString rejects them.
    /// </summary>
    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));

    /// <summary>Each message with every field set, and the exact bytes it must encode to (tags and wire types).</summary>
    public static TheoryData<string, object, string> Messages => new()
    {
        { "LOCALIZE_WORD", new LOCALIZE_WORD { key = "a", zh_TW = "b", en = "c" }, "0A0161 120162 1A0163" },
        { "LOCALIZE_WORD utf8", new LOCALIZE_WORD { key = "更" }, "0A03E69BB4" },
        {
            "LOCALIZE_WORD_ARRAY",
            new LOCALIZE_WORD_ARRAY { rows = { new LOCALIZE_WORD { key = "a" }, new LOCALIZE_WORD { key = "b" } } },
            "0A030A0161 0A030A0162"
        },
        { "ResConfig", new ResConfig { bundle = "x", asset = "y" }, "0A0178 120179" },
        { "Vec3 fixed32 floats", new Vec3 { x = 1f, y = -2f, z = 0.5f }, "0D0000803F 15000000C0 1D0000003F" },
        { "Effect", new Effect { type = EffectType.EFFECT_TYPE_ABSOLUTE_MAX_HP, val = 1f }, "0865 150000803F" },
        {
            "EffectHasLimit, a present zero is written",
            new EffectHasLimit { type = EffectType.EFFECT_TYPE_ABSOLUTE_INTEL, val = 0f, limited = 2f },
            "0870 1500000000 1D00000040"
        },
        {
            "GameRes: zigzag list not packed, fixed64 expire_time -1, bytes under tag 101",
            MakeGameRes(), "0801 1001 1004 51FFFFFFFFFFFFFFFF AA06020102"
        },
        {
            "GameResWithProb",
            MakeGameResWithProb(), "0805 1004 180A"
        },
        { "RoleInfo", MakeRoleInfo(), "0801 10AC02 1803 500A 580B 6001 6002" },
        { "SkillParam", MakeSkillParam(), "0A0173 120163 1A0170 1A0171" },
        { "all fields absent", new RoleInfo(), "" },
    };

    /// <summary>
    /// Signed list values are zigzag encoded, so -1 becomes 1 and 2 becomes 4, each under its own
    /// tag byte 10. The tag of data takes two bytes: AA 06 is 810, which is 101 * 8 + 2, field 101
    /// with a length prefix.
    /// </summary>
    private static GameRes MakeGameRes()
    {
        var res = new GameRes { type = GameResType.GAME_RES_TYPE_COIN, expire_time = -1, data = [1, 2] };
        res.param_list.AddRange([-1L, 2L]);
        return res;
    }

    /// <summary>
    /// The zigzag form turns prob -3 into 5 and the list entry 5 into 10, which gives the 0805 and
    /// 180A in the expected bytes.
    /// </summary>
    private static GameResWithProb MakeGameResWithProb()
    {
        var res = new GameResWithProb { prob = -3, type = GameResType.GAME_RES_TYPE_ITEM };
        res.param_list.Add(5);
        return res;
    }

    /// <summary>
    /// Mixes plain and zigzag varints: coin 300 is written as AC 02 (44 + 2 * 128), while
    /// hp_current -2 becomes 3. Each passive item repeats the tag 60, as the list is not packed.
    /// </summary>
    private static RoleInfo MakeRoleInfo()
    {
        var role = new RoleInfo { id = 1, coin = 300, hp_current = -2, weapon_id = 10, clothes_id = 11 };
        role.item_passive_list.AddRange([1u, 2u]);
        return role;
    }

    private static SkillParam MakeSkillParam()
    {
        var skill = new SkillParam { skill_name = "s", component_name = "c" };
        skill.param_list.AddRange(["p", "q"]);
        return skill;
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void Messages_encode_to_their_wire_format_and_round_trip(string name, object message, string expectedHex)
    {
        var bytes = Encode(message);
        // Compared by hand instead of with Assert.Equal so that a failure names the sample and
        // prints the actual bytes as hex, ready to hold against the table.
        Assert.True(Hex(expectedHex).AsSpan().SequenceEqual(bytes), $"{name}: {Convert.ToHexString(bytes)}");

        var decoded = Decode(message.GetType(), bytes);
        // Comparing the second encoding with the first checks the round trip without needing
        // equality on the message types.
        Assert.Equal(bytes, Encode(decoded));
    }

    [Fact]
    public void Decoded_fields_read_back_with_their_values()
    {
        var res = Decode<GameRes>(Encode(MakeGameRes()));
        Assert.Equal(GameResType.GAME_RES_TYPE_COIN, res.type);
        Assert.Equal([-1L, 2L], res.param_list);
        Assert.Equal(-1L, res.expire_time);
        Assert.Equal([1, 2], res.data);

        var role = Decode<RoleInfo>(Encode(MakeRoleInfo()));
        Assert.Equal((1u, 300u, -2, 10u, 11u), (role.id, role.coin, role.hp_current, role.weapon_id, role.clothes_id));
        Assert.Equal([1u, 2u], role.item_passive_list);

        // z is left unset on purpose: it reads back as 0, and only zSpecified tells that apart
        // from a zero that was sent.
        var vec = Decode<Vec3>(Encode(new Vec3 { x = 1.25f, y = -3f }));
        Assert.Equal((1.25f, -3f, 0f), (vec.x, vec.y, vec.z));
        Assert.Equal((true, true, false), (vec.xSpecified, vec.ySpecified, vec.zSpecified));
    }

    [Fact]
    public void A_word_with_only_its_key_reads_empty_translations_that_are_absent()
    {
        var word = Decode<LOCALIZE_WORD>(Hex("0A0161"));

        Assert.Equal("a", word.key);
        Assert.True(word.keySpecified);
        Assert.Equal("", word.zh_TW);
        Assert.Equal("", word.en);
        Assert.False(word.zh_TWSpecified);
        Assert.False(word.ShouldSerializeen());
    }

    [Fact]
    public void A_table_message_without_rows_decodes_to_an_empty_list()
    {
        // Zero bytes are a valid protobuf message, so an empty file yields an empty list, not null
        // or an exception.
        Assert.Empty(Decode<LOCALIZE_WORD_ARRAY>([]).rows);
        // only a field the message does not know
        Assert.Empty(Decode<LOCALIZE_WORD_ARRAY>(Hex("10 05")).rows);
    }

    [Fact]
    public void Unknown_tags_are_carried_along_and_written_back()
    {
        // key "a", then tag 4 (unknown) as text "z"
        var bytes = Hex("0A0161 22017A");
        var word = Decode<LOCALIZE_WORD>(bytes);

        Assert.Equal("a", word.key);
        Assert.Equal(bytes, Encode(word));
        // The unknown field stays readable by its number through the extension data, although the
        // type has no member for it.
        Assert.Equal("z", Extensible.GetValue<string>(word, 4));
    }

    [Fact]
    public void Presence_flags_clear_fields_and_raise_them_with_the_default()
    {
        var word = new LOCALIZE_WORD { key = "k" };
        // Lowering the flag drops the value itself, so the getter returns to its default and
        // nothing is encoded.
        word.keySpecified = false;
        Assert.Equal("", word.key);
        Assert.Empty(Encode(word));

        // Raising the flag on an absent field stores the default as present, so the empty text is
        // written: tag 1A, length 0.
        word.enSpecified = true;
        Assert.Equal("", word.en);
        Assert.Equal(Hex("1A00"), Encode(word));

        word.en = "x";
        word.enSpecified = true; // raising a present field keeps it
        Assert.Equal("x", word.en);
        word.Reseten();
        Assert.False(word.enSpecified);

        var vec = new Vec3 { zSpecified = true };
        Assert.Equal(Hex("1D00000000"), Encode(vec));

        var res = new GameRes();
        Assert.Null(res.data);
        // data is null while absent, and raising its flag gives an empty array, encoded as the
        // two-byte tag 101 and length 0.
        res.dataSpecified = true;
        Assert.Equal(Hex("AA0600"), Encode(res));
    }
}
