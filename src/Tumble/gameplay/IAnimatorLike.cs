using Tumble.Engine;

namespace Tumble;

/// <summary>An animation state machine as gameplay sees it (speed, triggers, float parameters, states).</summary>
public interface IAnimatorLike
{
    float Speed { get; set; }
    void SetTrigger(string name);
    void SetFloat(string name, float value);
    void Play(string state);
}
