/*
 * Defines the protobuf records of the translation table: LOCALIZE_WORD_ARRAY holds the rows, and a
 * row pairs a source text with its translations. Nullable backing fields record presence: null
 * means the field is absent, while the public getters turn that into an empty string. Specified
 * and ShouldSerialize members are matched to their property by name, so a rename must cover them
 * together.
 */
using System.ComponentModel;
using ProtoBuf;

namespace Table;

/// <summary>One localised text: the simplified Chinese source is the key, with its two translations.</summary>
[ProtoContract(Name = "LOCALIZE_WORD")]
public sealed class LOCALIZE_WORD : IExtensible
{
    private IExtension? m_Extension;
    private string? m_key;
    private string? m_zh_TW;
    private string? m_en;

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) => Extensible.GetExtensionObject(ref m_Extension, createIfMissing);

    [ProtoMember(1, Name = "key")]
    [DefaultValue("")]
    public string key { get => m_key ?? ""; set => m_key = value; }
    public bool keySpecified { get => m_key is not null; set => m_key = Presence.Text(m_key, value); }
    public bool ShouldSerializekey() => m_key is not null;
    public void Resetkey() => m_key = null;

    /// <summary>
    /// Absent and empty both read as "", which VexLocalize.Localize takes as no translation before
    /// it tries the in-package words.
    /// </summary>
    [ProtoMember(2, Name = "zh_TW")]
    [DefaultValue("")]
    public string zh_TW { get => m_zh_TW ?? ""; set => m_zh_TW = value; }
    public bool zh_TWSpecified { get => m_zh_TW is not null; set => m_zh_TW = Presence.Text(m_zh_TW, value); }
    public bool ShouldSerializezh_TW() => m_zh_TW is not null;
    public void Resetzh_TW() => m_zh_TW = null;

    [ProtoMember(3, Name = "en")]
    [DefaultValue("")]
    public string en { get => m_en ?? ""; set => m_en = value; }
    public bool enSpecified { get => m_en is not null; set => m_en = Presence.Text(m_en, value); }
    public bool ShouldSerializeen() => m_en is not null;
    public void Reseten() => m_en = null;
}

/// <summary>The file message of the localisation table.</summary>
[ProtoContract(Name = "LOCALIZE_WORD_ARRAY")]
public sealed class LOCALIZE_WORD_ARRAY : IExtensible
{
    private IExtension? m_Extension;

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) => Extensible.GetExtensionObject(ref m_Extension, createIfMissing);

    /// <summary>
    /// Get-only, so reading a message adds to this list instead of replacing it.
    /// </summary>
    [ProtoMember(1, Name = "rows")]
    public List<LOCALIZE_WORD> rows { get; } = new();
}
