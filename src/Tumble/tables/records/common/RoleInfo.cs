/*
 * Holds a role's id, coin count, current hp, weapon and clothes ids and a list of passive item ids
 * in one protobuf message. Scalars keep presence in nullable fields: an absent one reads as 0, and
 * its Specified flag separates that from a stored 0. Code that copies or merges such a message has
 * to go through the flags to keep that difference, since the getters alone lose it.
 */
using ProtoBuf;
using Table;

namespace Common;

[ProtoContract(Name = "RoleInfo")]
public sealed class RoleInfo : IExtensible
{
    private IExtension? m_Extension;
    private uint? m_id;
    private uint? m_coin;
    private int? m_hp_current;
    private uint? m_weapon_id;
    private uint? m_clothes_id;

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) => Extensible.GetExtensionObject(ref m_Extension, createIfMissing);

    [ProtoMember(1, Name = "id")]
    public uint id { get => m_id ?? 0u; set => m_id = value; }
    public bool idSpecified { get => m_id.HasValue; set => m_id = Presence.Value(m_id, value); }
    public bool ShouldSerializeid() => m_id.HasValue;
    public void Resetid() => m_id = null;

    [ProtoMember(2, Name = "coin")]
    public uint coin { get => m_coin ?? 0u; set => m_coin = value; }
    public bool coinSpecified { get => m_coin.HasValue; set => m_coin = Presence.Value(m_coin, value); }
    public bool ShouldSerializecoin() => m_coin.HasValue;
    public void Resetcoin() => m_coin = null;

    /// <summary>
    /// Signed, unlike the other numbers here, and ZigZag encoded: 100 travels as 200 and -1 as 1.
    /// Field number and format together fix how stored bytes are read, so both must stay.
    /// </summary>
    [ProtoMember(3, Name = "hp_current", DataFormat = DataFormat.ZigZag)]
    public int hp_current { get => m_hp_current ?? 0; set => m_hp_current = value; }
    public bool hp_currentSpecified { get => m_hp_current.HasValue; set => m_hp_current = Presence.Value(m_hp_current, value); }
    public bool ShouldSerializehp_current() => m_hp_current.HasValue;
    public void Resethp_current() => m_hp_current = null;

    [ProtoMember(10, Name = "weapon_id")]
    public uint weapon_id { get => m_weapon_id ?? 0u; set => m_weapon_id = value; }
    public bool weapon_idSpecified { get => m_weapon_id.HasValue; set => m_weapon_id = Presence.Value(m_weapon_id, value); }
    public bool ShouldSerializeweapon_id() => m_weapon_id.HasValue;
    public void Resetweapon_id() => m_weapon_id = null;

    [ProtoMember(11, Name = "clothes_id")]
    public uint clothes_id { get => m_clothes_id ?? 0u; set => m_clothes_id = value; }
    public bool clothes_idSpecified { get => m_clothes_id.HasValue; set => m_clothes_id = Presence.Value(m_clothes_id, value); }
    public bool ShouldSerializeclothes_id() => m_clothes_id.HasValue;
    public void Resetclothes_id() => m_clothes_id = null;

    /// <summary>
    /// There is no presence flag: an empty list writes nothing, and values read are added to the
    /// existing list.
    /// </summary>
    [ProtoMember(12, Name = "item_passive_list")]
    public List<uint> item_passive_list { get; } = new();
}
