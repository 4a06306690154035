using Tumble.Engine;

namespace Tumble;

/// <summary>Marker of a speed-down item; the items create their pickup from it.</summary>
public sealed class SpeedDownConfig : LevelConfig<SpeedDownConfig>
{
    /// <summary>Creates the pickup when it has not been taken in this level; filled in by the items.</summary>
    public static Action<SpeedDownConfig>? Generator { get => Hooks.Current.SpeedDownGenerator; set => Hooks.Current.SpeedDownGenerator = value; }
    public void Generate() => Generator?.Invoke(this);
}
