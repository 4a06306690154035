namespace Tumble;

/// <summary>The pooled projectiles of the endless pieces; the endless level registers its pool (<see cref="Hooks.ClearShootingPool"/>).</summary>
public static class ShootingPool
{
    public static Action? ClearAction { get => Hooks.Current.ClearShootingPool; set => Hooks.Current.ClearShootingPool = value; }
    public static void Clear() => ClearAction?.Invoke();
}
