namespace Pebble;

/// <summary>Kind of a console message; 0 in a filter lets every kind through.</summary>
public enum Enum_LogType
{
    All = 0,
    Inf = 1,
    War = 2,
    Err = 3,
}
