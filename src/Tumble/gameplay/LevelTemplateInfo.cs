using System.Text.Json;
using Tumble.Engine;

namespace Tumble;

/// <summary>What a level template says about its level without building it (the level select's tiles need the kind).</summary>
public static class LevelTemplateInfo
{
    private const string LevelComponent = "Tumble.Level";

    /// <summary>The designer's <c>levelType</c> of the template's root level component; Normal when it names none.</summary>
    public static LevelType TypeOf(Template? template)
    {
        if (template is null) return LevelType.None;
        var root = template.Root;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("components", out var comps) || comps.ValueKind != JsonValueKind.Array)
            return LevelType.Normal;
        foreach (var c in comps.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var type) || type.GetString() != LevelComponent) continue;
            if (!c.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object
                || !values.TryGetProperty("levelType", out var kind)) return LevelType.Normal;
            return kind.ValueKind switch
            {
                JsonValueKind.String when Enum.TryParse<LevelType>(kind.GetString(), out var t) => t,
                JsonValueKind.Number when kind.TryGetInt32(out var n) && Enum.IsDefined((LevelType)n) => (LevelType)n,
                _ => LevelType.Normal,
            };
        }
        return LevelType.Normal;
    }
}
