/*
 * Carries a skill name, a component name and a list of text parameters as a protobuf message,
 * where an absent name reads as an empty string and the nullable field behind it keeps the
 * presence.
 */
using System.ComponentModel;
using ProtoBuf;
using Table;

namespace Common;

[ProtoContract(Name = "SkillParam")]
public sealed class SkillParam : IExtensible
{
    private IExtension? m_Extension;
    private string? m_skill_name;
    private string? m_component_name;

    IExtension IExtensible.GetExtensionObject(bool createIfMissing) => Extensible.GetExtensionObject(ref m_Extension, createIfMissing);

    [ProtoMember(1, Name = "skill_name")]
    [DefaultValue("")]
    public string skill_name { get => m_skill_name ?? ""; set => m_skill_name = value; }
    public bool skill_nameSpecified { get => m_skill_name is not null; set => m_skill_name = Presence.Text(m_skill_name, value); }
    public bool ShouldSerializeskill_name() => m_skill_name is not null;
    public void Resetskill_name() => m_skill_name = null;

    [ProtoMember(2, Name = "component_name")]
    [DefaultValue("")]
    public string component_name { get => m_component_name ?? ""; set => m_component_name = value; }
    public bool component_nameSpecified { get => m_component_name is not null; set => m_component_name = Presence.Text(m_component_name, value); }
    public bool ShouldSerializecomponent_name() => m_component_name is not null;
    public void Resetcomponent_name() => m_component_name = null;

    /// <summary>
    /// Order and duplicates survive a round trip, but a null element has no protobuf form and must
    /// not be added; turning the strings into other types is left to the reader.
    /// </summary>
    [ProtoMember(3, Name = "param_list")]
    public List<string> param_list { get; } = new();
}
