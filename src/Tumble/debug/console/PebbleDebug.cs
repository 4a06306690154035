using System.Text;
using Tumble;
using Tumble.Engine;

namespace Pebble;

/// <summary>
/// The common core of the log consoles: the switches, the type and tag filters, the text of a message, and its
/// outputs (the front-end's screen, the log file, the system log, the log server). Front-ends derive from it.
/// </summary>
public abstract class PebbleDebug<T> : SingletonComponent<T> where T : PebbleDebug<T>
{
    public const string LogFileName = "PebbleDebug.txt";

    public bool m_Active = true;
    public bool m_ReceiveMsg = true;
    public bool m_OutServer;
    public string m_ServerUrl = "";
    public bool m_OutScreen;
    public bool m_OutFile;
    public bool m_OutConsole = true;
    public Enum_LogTag m_CurLogTag = Enum_LogTag.All;
    public Enum_LogType m_CurLogType = Enum_LogType.All;
    public bool m_IsNowEditor;

    protected string LOG_FILE_PATH = "";
    public string LogFilePath => LOG_FILE_PATH;

    /// <summary>Values of these types print as their plain text; anything else as readable JSON.</summary>
    public static readonly Type[] m_OriginalTypes =
        [typeof(string), typeof(int), typeof(uint), typeof(float), typeof(double), typeof(long), typeof(ulong), typeof(bool)];

    protected readonly List<string> m_MsgToFile = new();

    /// <summary>The only file the console ever writes or deletes: its own, in the persistent data folder.</summary>
    public static string OwnLogFilePath => Path.Combine(AppPaths.PersistentDataPath, LogFileName);

    public bool AddLogCheck(Enum_LogType logType, Enum_LogTag tag) =>
        m_Active && m_ReceiveMsg
        && (m_CurLogType == Enum_LogType.All || logType == Enum_LogType.All || logType == m_CurLogType)
        && (m_CurLogTag == Enum_LogTag.All || tag == Enum_LogTag.All || tag == m_CurLogTag);

    public string HandleInfo(object? obj)
    {
        if (obj is null) return "null";
        var type = obj.GetType();
        if (Array.IndexOf(m_OriginalTypes, type) >= 0) return Convert.ToString(obj, System.Globalization.CultureInfo.InvariantCulture) ?? "";
        return ObjectDump.ToJson(obj);
    }

    /// <summary>The body of a message: the record printout for a record, else <see cref="HandleInfo"/>.</summary>
    protected string Body(object? msg, bool isProtoMsg) => isProtoMsg ? ProtoUtil.HandleProtoMsg(msg) : HandleInfo(msg);

    public void AddToFile(string line) => m_MsgToFile.Add(line);

    public static void AddToConsole(Enum_LogType type, string msg)
    {
        switch (type)
        {
            case Enum_LogType.Err: Log.Error(msg); break;
            case Enum_LogType.War: Log.Warning(msg); break;
            default: Log.Info(msg); break;
        }
    }

    public void AddToServer(string msg) => ServerLogUtil.LogServer(msg, m_ServerUrl, "");

    public static Color GetLogColor(Enum_LogType type) => type switch
    {
        Enum_LogType.War => Color.Yellow,
        Enum_LogType.Err => Color.Red,
        _ => Color.White,
    };

    public static Enum_LogType LogTypeEngine2Custom(int type) => type switch
    {
        0 => Enum_LogType.Err,
        1 => Enum_LogType.Err,
        2 => Enum_LogType.War,
        3 => Enum_LogType.Inf,
        4 => Enum_LogType.Err,
        _ => Enum_LogType.Inf,
    };

    /// <summary>The engine log's levels in the order of the engine kinds the mapping above reads.</summary>
    public static Enum_LogType LogTypeEngine2Custom(LogLevel level) => level switch
    {
        LogLevel.Error => LogTypeEngine2Custom(0),
        LogLevel.Warning => LogTypeEngine2Custom(2),
        LogLevel.Exception => LogTypeEngine2Custom(4),
        _ => LogTypeEngine2Custom(3),
    };

    /// <summary>Points file output at the console's own file; the previous run's file goes at the first frame.</summary>
    protected void SetFileOutput(bool outFile)
    {
        m_OutFile = outFile;
        if (outFile) LOG_FILE_PATH = OwnLogFilePath;
    }

    protected override void Start() => DeleteOwnLogFile();

    /// <summary>Deletes the log file, but only when it is the console's own one.</summary>
    protected void DeleteOwnLogFile()
    {
        if (LOG_FILE_PATH.Length == 0) return;
        var own = Path.GetFullPath(OwnLogFilePath);
        if (!string.Equals(Path.GetFullPath(LOG_FILE_PATH), own, StringComparison.Ordinal))
        {
            Log.Warning("console: " + LOG_FILE_PATH + " is not the console's own log file; not deleted");
            return;
        }
        try { if (File.Exists(own)) File.Delete(own); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("console: the old log file " + own + " could not be deleted: " + ex.Message);
        }
    }

    protected override void Update()
    {
        if (m_OutFile) WriteWaitingLines();
    }

    /// <summary>
    /// Appends the waiting lines. A write that fails is said once in the log and switches the file output off
    /// (rather than failing again every frame); the lines that did not reach the file are dropped with it.
    /// </summary>
    public void WriteWaitingLines()
    {
        if (m_MsgToFile.Count == 0) return;
        try
        {
            using (var stream = new FileStream(LOG_FILE_PATH, FileMode.Append, FileAccess.Write, FileShare.Read))
            using (var writer = new StreamWriter(stream, new UTF8Encoding(false)))
            {
                foreach (var line in m_MsgToFile) writer.WriteLine(line);
            }
            m_MsgToFile.Clear();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            m_OutFile = false;
            m_MsgToFile.Clear();
            Log.Error("console: the log file " + LOG_FILE_PATH + " could not be written (" + ex.Message + "); file output is off");
        }
    }
}
