using Tumble.Engine;

namespace Tumble;

/// <summary>A collectable that adds to the HUD's score.</summary>
public sealed class ScoreEntity : ItemEntity
{
    public static Action? AddScore { get => Hooks.Current.AddScore; set => Hooks.Current.AddScore = value; }
    public override void Action() => AddScore?.Invoke();
}
