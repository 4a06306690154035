namespace Tumble.Engine.Animation;

/// <summary>Where a layer's state is in its playback.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;

    /// <summary>Playback time over the clip length; past 1 once a clip has played through (its loops, for a loop).</summary>
    public float normalizedTime => NormalizedTime;
    public float length => Length;
}

public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: a paused game stops it.</summary>
    Normal,
    /// <summary>Real frame time: windows of a paused game still animate.</summary>
    UnscaledTime,
}
