using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>Base of a level-select tile: remembers where the tile was placed when the grid was built.</summary>
public class BaseUIConfig : Behaviour
{
    public Vector2 orgLocalPosition;

    public void RecordPosition() => orgLocalPosition = Transform.LocalPosition;

    /// <summary>The furthest level reached, as the save holds it.</summary>
    protected static int Reached => Game.CurGameData.ChapterIndex;
}
