/*
 * Pairs an effect type with a float amount in two protobuf messages, the second adding a float
 * called limited. They share field numbers and formats for type and val, so the bytes of one can
 * be read as the other: Effect data read as EffectHasLimit leaves limited absent, and the reverse
 * puts field 3 into the extension data. Presence lives in the nullable backing fields, apart from
 * what the getters return.
 */
using ProtoBuf;
using Table;

namespace Common;

[ProtoContract(Name = "Effect")]
public sealed class Effect : IExtensible
{
    private IExtension? m_Extension;
    private EffectType? m_type;
    private float? m_val;

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) => Extensible.GetExtensionObject(ref m_Extension, createIfMissing);

    [ProtoMember(1, Name = "type")]
    public EffectType type { get => m_type ?? EffectType.EFFECT_TYPE_INVALID; set => m_type = value; }
    /// <summary>
    /// Setting true on an absent type stores the enum's zero value through Presence.Value, whereas
    /// the getter's fallback for an absent type is EFFECT_TYPE_INVALID by name.
    /// </summary>
    public bool typeSpecified { get => m_type.HasValue; set => m_type = Presence.Value(m_type, value); }
    public bool ShouldSerializetype() => m_type.HasValue;
    public void Resettype() => m_type = null;

    [ProtoMember(2, Name = "val", DataFormat = DataFormat.FixedSize)]
    public float val { get => m_val ?? 0f; set => m_val = value; }
    public bool valSpecified { get => m_val.HasValue; set => m_val = Presence.Value(m_val, value); }
    public bool ShouldSerializeval() => m_val.HasValue;
    public void Resetval() => m_val = null;
}

[ProtoContract(Name = "EffectHasLimit")]
public sealed class EffectHasLimit : IExtensible
{
    private IExtension? m_Extension;
    private EffectType? m_type;
    private float? m_val;
    private float? m_limited;

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) => Extensible.GetExtensionObject(ref m_Extension, createIfMissing);

    [ProtoMember(1, Name = "type")]
    public EffectType type { get => m_type ?? EffectType.EFFECT_TYPE_INVALID; set => m_type = value; }
    public bool typeSpecified { get => m_type.HasValue; set => m_type = Presence.Value(m_type, value); }
    public bool ShouldSerializetype() => m_type.HasValue;
    public void Resettype() => m_type = null;

    [ProtoMember(2, Name = "val", DataFormat = DataFormat.FixedSize)]
    public float val { get => m_val ?? 0f; set => m_val = value; }
    public bool valSpecified { get => m_val.HasValue; set => m_val = Presence.Value(m_val, value); }
    public bool ShouldSerializeval() => m_val.HasValue;
    public void Resetval() => m_val = null;

    /// <summary>
    /// Absent reads as 0, so a reader that must tell a missing value from a stored 0 has to check
    /// limitedSpecified.
    /// </summary>
    [ProtoMember(3, Name = "limited", DataFormat = DataFormat.FixedSize)]
    public float limited { get => m_limited ?? 0f; set => m_limited = value; }
    public bool limitedSpecified { get => m_limited.HasValue; set => m_limited = Presence.Value(m_limited, value); }
    public bool ShouldSerializelimited() => m_limited.HasValue;
    public void Resetlimited() => m_limited = null;
}
