/*
 * Supplies ItemMarker with the pass-level bit and template; without ResourceData, Generate creates
 * nothing.
 */
using Tumble.Engine;

namespace Tumble;

/// <summary>Marker of a pass-level item.</summary>
public sealed class PassLevelConfig() : ItemMarker<PassLevelConfig>(ItemKind.PassLevel)
{
    protected override Template? ItemTemplate => ResourceData.HasInstance ? ResourceData.Instance.PassLevelItem : null;
}
