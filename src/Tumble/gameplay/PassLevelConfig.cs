/*
 * Passes a marker to the generator held by the current hooks; with none set, Generate does
 * nothing.
 */
using Tumble.Engine;

namespace Tumble;

/// <summary>Marker of a pass-level item.</summary>
public sealed class PassLevelConfig : LevelConfig<PassLevelConfig>
{
    public static Action<PassLevelConfig>? Generator { get => Hooks.Current.PassLevelGenerator; set => Hooks.Current.PassLevelGenerator = value; }
    public void Generate() => Generator?.Invoke(this);
}
