/*
 * Supplies ItemMarker with the speed-down bit and template; a null template makes Generate create
 * nothing.
 */
using Tumble.Engine;

namespace Tumble;

/// <summary>Marker of a speed-down item.</summary>
public sealed class SpeedDownConfig() : ItemMarker<SpeedDownConfig>(ItemKind.SpeedDown)
{
    protected override Template? ItemTemplate => ResourceData.HasInstance ? ResourceData.Instance.SpeedDownItem : null;
}
