using Tumble.Engine;

namespace Tumble;

/// <summary>
/// A star that a ticket brings on the beat: it counts among the level's stars from the moment it appears, and the
/// timeline holds the finish until every such ticket has fired, so a music level lasts as long as its stars come.
/// </summary>
public sealed class TimeLineStar : Behaviour
{
    protected override void Awake()
    {
        if (!Level.starList.Contains(GameObject)) Level.starList.Add(GameObject);
    }

    /// <summary>A star taken away uncaught (its ticket gave it a destroy time) no longer holds the level.</summary>
    protected override void OnDestroy() => Level.starList.Remove(GameObject);
}
