namespace Pebble;

/// <summary>Free tags testers give console messages; 0 in a filter lets every tag through.</summary>
public enum Enum_LogTag
{
    All = 0,
    Tag0 = 1,
    Tag1 = 2,
    Tag2 = 3,
}
