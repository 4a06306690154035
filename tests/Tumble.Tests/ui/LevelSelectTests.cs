using Xunit;

namespace Tumble.Tests.ui;

[Collection("Static")]
public sealed class LevelSelectTests
{
    [Fact]
    public void Debug_tiles()
    {
        using var p = new MenuPlay();
        p.OpenLevelSelect();
        var c = p.Select.GridContent!;
        Assert.Equal(12, c.ChildCount);
        var t = p.Tile(0);
        Assert.Fail($"tile0 {MenuPlay.CentreOf(t)} active {t.ActiveInHierarchy} content {c.Position} rect {c.GameObject.RectTransform!.WorldBounds} view {p.Select.scrollbar!.GameObject.RectTransform!.WorldBounds} errors {string.Join("|", p.World.Errors)}");
    }
}
