/*
 * Carries three floats as a protobuf message whose components are present or absent independently:
 * a missing one reads as 0, yet its nullable backing field keeps it distinct from a stored 0.
 */
using ProtoBuf;

namespace Table;

[ProtoContract(Name = "Vec3")]
public sealed class Vec3 : IExtensible
{
    /// <summary>
    /// Holds fields this class does not declare, so they survive a read and a rewrite.
    /// </summary>
    private IExtension? m_Extension;
    private float? m_x;
    private float? m_y;
    private float? m_z;

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) => Extensible.GetExtensionObject(ref m_Extension, createIfMissing);

    [ProtoMember(1, Name = "x", DataFormat = DataFormat.FixedSize)]
    public float x { get => m_x ?? 0f; set => m_x = value; }
    /// <summary>
    /// With x absent, setting true stores 0; with x at 2.5 it keeps 2.5; setting false drops
    /// either.
    /// </summary>
    public bool xSpecified { get => m_x.HasValue; set => m_x = Presence.Value(m_x, value); }
    public bool ShouldSerializex() => m_x.HasValue;
    public void Resetx() => m_x = null;

    [ProtoMember(2, Name = "y", DataFormat = DataFormat.FixedSize)]
    public float y { get => m_y ?? 0f; set => m_y = value; }
    public bool ySpecified { get => m_y.HasValue; set => m_y = Presence.Value(m_y, value); }
    public bool ShouldSerializey() => m_y.HasValue;
    public void Resety() => m_y = null;

    [ProtoMember(3, Name = "z", DataFormat = DataFormat.FixedSize)]
    public float z { get => m_z ?? 0f; set => m_z = value; }
    public bool zSpecified { get => m_z.HasValue; set => m_z = Presence.Value(m_z, value); }
    public bool ShouldSerializez() => m_z.HasValue;
    public void Resetz() => m_z = null;
}
