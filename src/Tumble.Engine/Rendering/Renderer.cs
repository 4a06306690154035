using System.Numerics;

namespace Tumble.Engine;

/// <summary>
/// A behaviour that draws. Each frame, after late update, every active and enabled renderer appends its commands
/// to the frame's <see cref="DrawList"/>; the list's current sorting layer, order and space are preset from the
/// renderer's fields.
/// </summary>
public abstract class Renderer : Behaviour
{
    public int sortingLayer;
    public int orderInLayer;
    public DrawSpace space = DrawSpace.World;

    protected internal abstract void Draw(DrawList list);
}
