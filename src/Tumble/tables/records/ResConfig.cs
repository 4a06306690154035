/*
 * Locates an asset by bundle and by name, as a protobuf message with optional fields: a null
 * backing field means absent and the getter shows it as an empty string, so callers need the
 * Specified flags to tell absent from empty.
 */
using System.ComponentModel;
using ProtoBuf;

namespace Table;

/// <summary>Where an asset lives: its bundle and its name inside it.</summary>
[ProtoContract(Name = "ResConfig")]
public sealed class ResConfig : IExtensible
{
    private IExtension? m_Extension;
    private string? m_bundle;
    private string? m_asset;

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) => Extensible.GetExtensionObject(ref m_Extension, createIfMissing);

    [ProtoMember(1, Name = "bundle")]
    [DefaultValue("")]
    public string bundle { get => m_bundle ?? ""; set => m_bundle = value; }
    /// <summary>
    /// Raising this on an absent bundle stores "", so the field becomes present though it reads the
    /// same.
    /// </summary>
    public bool bundleSpecified { get => m_bundle is not null; set => m_bundle = Presence.Text(m_bundle, value); }
    public bool ShouldSerializebundle() => m_bundle is not null;
    public void Resetbundle() => m_bundle = null;

    [ProtoMember(2, Name = "asset")]
    [DefaultValue("")]
    public string asset { get => m_asset ?? ""; set => m_asset = value; }
    public bool assetSpecified { get => m_asset is not null; set => m_asset = Presence.Text(m_asset, value); }
    public bool ShouldSerializeasset() => m_asset is not null;
    public void Resetasset() => m_asset = null;
}
