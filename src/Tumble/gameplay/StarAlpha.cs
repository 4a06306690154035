using Tumble.Engine;

namespace Tumble;

/// <summary>Starts the star's twinkle at a random speed so the stars do not blink in step.</summary>
public sealed class StarAlpha : Behaviour
{
    public IAnimatorLike? animator;

    protected override void Awake()
    {
        animator = GetComponent<IAnimatorLike>();
        animator?.SetFloat("SpeedScale", 0.2f + (float)Random.Shared.NextDouble() * 0.8f);
    }
}
