namespace Tumble.Engine.UI;

/// <summary>
/// Clips the drawing and the hit testing of everything under its object to its rectangle (the screen-aligned
/// bounds of it, as the backend clips with a scissor rectangle).
/// </summary>
public sealed class Mask : Behaviour
{
    /// <summary>Whether the mask object's own graphic (the panel that gives the mask its shape) is drawn.</summary>
    public bool showMaskGraphic = true;

    public RectF ScreenRect => GameObject.RectTransform?.WorldBounds ?? default;
}
