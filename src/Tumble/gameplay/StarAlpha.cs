using Tumble.Engine;
using Tumble.Engine.Animation;

namespace Tumble;

/// <summary>Starts the star's twinkle at a random speed so the stars do not blink in step.</summary>
public sealed class StarAlpha : Behaviour
{
    public Animator? animator;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        animator?.SetFloat("SpeedScale", GameRandom.Current.Range(0.2f, 1f));
    }
}
