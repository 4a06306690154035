using System.Numerics;
using Tumble.Engine;
using Tumble.Engine.UI;

/// <summary>An invisible area that catches pointer rays: it draws nothing.</summary>
public class Empty4Raycast : Graphic
{
    protected override void OnPopulate(DrawList list, Matrix3x2 toScreen, RectF rect, Color color) { }
}
