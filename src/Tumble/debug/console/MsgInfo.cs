namespace Pebble;

/// <summary>One message of the overlay console.</summary>
public sealed class MsgInfo
{
    public string m_strMessage = "";
    public Enum_LogType m_logType;
}
