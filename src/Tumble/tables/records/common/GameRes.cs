/*
 * Describes a game resource as a type plus a list of integer parameters, in two protobuf messages;
 * GameRes adds an expiry time and raw bytes, GameResWithProb a prob number. Their field numbers
 * differ: type is 1 and param_list 2 in the first, but 2 and 3 in the second, so the bytes of one
 * must not be parsed as the other. Scalars keep presence in nullable fields, while the lists have
 * no presence flag and an empty one is the same as absent.
 */
using ProtoBuf;
using Table;

namespace Common;

[ProtoContract(Name = "GameRes")]
public sealed class GameRes : IExtensible
{
    private IExtension? m_Extension;
    private GameResType? m_type;
    private long? m_expire_time;
    private byte[]? m_data;

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) => Extensible.GetExtensionObject(ref m_Extension, createIfMissing);

    [ProtoMember(1, Name = "type")]
    public GameResType type { get => m_type ?? GameResType.GAME_RES_TYPE_INVALID; set => m_type = value; }
    public bool typeSpecified { get => m_type.HasValue; set => m_type = Presence.Value(m_type, value); }
    public bool ShouldSerializetype() => m_type.HasValue;
    public void Resettype() => m_type = null;

    /// <summary>
    /// ZigZag keeps small negative values short on the wire (-1 becomes 1, 1 becomes 2); changing
    /// the format would misread data already written.
    /// </summary>
    [ProtoMember(2, Name = "param_list", DataFormat = DataFormat.ZigZag)]
    public List<long> param_list { get; } = new();

    /// <summary>
    /// FixedSize writes the value in eight bytes whatever its size; 0 is also what an absent time
    /// reads as.
    /// </summary>
    [ProtoMember(10, Name = "expire_time", DataFormat = DataFormat.FixedSize)]
    public long expire_time { get => m_expire_time ?? 0L; set => m_expire_time = value; }
    public bool expire_timeSpecified { get => m_expire_time.HasValue; set => m_expire_time = Presence.Value(m_expire_time, value); }
    public bool ShouldSerializeexpire_time() => m_expire_time.HasValue;
    public void Resetexpire_time() => m_expire_time = null;

    /// <summary>Absent reads as none (null), unlike the other field kinds.</summary>
    [ProtoMember(101, Name = "data")]
    public byte[]? data { get => m_data; set => m_data = value; }
    /// <summary>
    /// Setting true on absent data stores an empty array, which turns data from null to non-null.
    /// </summary>
    public bool dataSpecified { get => m_data is not null; set => m_data = Presence.Bytes(m_data, value); }
    public bool ShouldSerializedata() => m_data is not null;
    public void Resetdata() => m_data = null;
}

[ProtoContract(Name = "GameResWithProb")]
public sealed class GameResWithProb : IExtensible
{
    private IExtension? m_Extension;
    private int? m_prob;
    private GameResType? m_type;

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) => Extensible.GetExtensionObject(ref m_Extension, createIfMissing);

    [ProtoMember(1, Name = "prob", DataFormat = DataFormat.ZigZag)]
    public int prob { get => m_prob ?? 0; set => m_prob = value; }
    public bool probSpecified { get => m_prob.HasValue; set => m_prob = Presence.Value(m_prob, value); }
    public bool ShouldSerializeprob() => m_prob.HasValue;
    public void Resetprob() => m_prob = null;

    [ProtoMember(2, Name = "type")]
    public GameResType type { get => m_type ?? GameResType.GAME_RES_TYPE_INVALID; set => m_type = value; }
    public bool typeSpecified { get => m_type.HasValue; set => m_type = Presence.Value(m_type, value); }
    public bool ShouldSerializetype() => m_type.HasValue;
    public void Resettype() => m_type = null;

    [ProtoMember(3, Name = "param_list", DataFormat = DataFormat.ZigZag)]
    public List<long> param_list { get; } = new();
}
