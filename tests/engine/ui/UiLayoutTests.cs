/*
 * Checks how UiRect anchors, pivots, offsets and object scales turn into window pixels, and the
 * order in which widgets reach the draw list. Rectangles are laid out in canvas units and
 * multiplied by one scale for the window. Some tests ask UiLayout directly, others read the views
 * collected by UiService.
 */
using System.Numerics;
using Foamride.Engine.UI;

namespace Foamride.Engine.Tests.UI;

public class UiLayoutTests
{
    /// <summary>
    /// Three rectangles: "centre", a 200 x 80 box 100 below the middle; "bar", stretched along the top with a
    /// 10 px margin and 60 high; "badge", 40 x 20 in the bar's bottom-right corner, 5 px in. Expected screen
    /// rectangles were worked out by hand from the scale rule min(w / 540, h / 960).
    /// </summary>
    [Theory]
    [InlineData(540, 960, "centre", 170, 540, 200, 80)]
    [InlineData(540, 960, "bar", 10, 10, 520, 60)]
    [InlineData(540, 960, "badge", 485, 45, 40, 20)]
    [InlineData(1080, 1920, "centre", 340, 1080, 400, 160)]
    [InlineData(1080, 1920, "badge", 970, 90, 80, 40)]
    [InlineData(960, 540, "centre", 423.75, 303.75, 112.5, 45)]     // landscape: scale 0.5625, room at the sides
    [InlineData(960, 540, "bar", 5.625, 5.625, 948.75, 33.75)]
    [InlineData(960, 540, "badge", 929.0625, 25.3125, 22.5, 11.25)]
    [InlineData(360, 800, "centre", 113.333, 440, 133.333, 53.333)] // narrow: scale 2/3, room above and below
    [InlineData(360, 800, "bar", 6.667, 6.667, 346.667, 40)]
    [InlineData(360, 800, "badge", 323.333, 30, 26.667, 13.333)]
    public void AnchoredRectangles_FollowTheWindow(int width, int height, string name, float x, float y, float w, float h)
    {
        var (host, _) = UiFixture.CreateHost(width, height);
        var centre = UiFixture.Rect("centre", new Vector2(200, 80), new Vector2(0, 100));
        var bar = new SceneObject("bar");
        var barRect = bar.AddComponent<UiRect>();
        // The bar stretches between its left and right anchors, and Size.X is added to that span:
        // 540 - 20 = 520. At 960 x 540 the canvas is 960 / 0.5625 = 1706.67 wide, so the bar gets
        // (1706.67 - 20) * 0.5625 = 948.75 pixels.
        barRect.AnchorMin = new Vector2(0, 0);
        barRect.AnchorMax = new Vector2(1, 0);
        barRect.Pivot = new Vector2(0.5f, 0);
        barRect.Size = new Vector2(-20, 60);
        barRect.Offset = new Vector2(0, 10);
        var badge = UiFixture.Rect("badge", new Vector2(40, 20), new Vector2(-5, -5), bar.Transform);
        var badgeRect = badge.GetComponent<UiRect>()!;
        // Anchor and pivot both sit at the bottom-right corner. The bar ends at (530, 70), the
        // offset leads to (525, 65), and taking off 40 x 20 gives (485, 45).
        badgeRect.AnchorMin = badgeRect.AnchorMax = badgeRect.Pivot = Vector2.One;
        host.Scene.Add(centre);
        host.Scene.Add(bar);

        var rect = UiLayout.ScreenRectOf(host.Scene.Find(name == "badge" ? "bar/badge" : name)!, host.Display);

        // The tolerance covers the expected values that are rounded to three decimals, such as
        // 113.333.
        Assert.Equal(x, rect.X, 0.01f);
        Assert.Equal(y, rect.Y, 0.01f);
        Assert.Equal(w, rect.Width, 0.01f);
        Assert.Equal(h, rect.Height, 0.01f);
    }

    [Fact]
    public void ObjectScale_ScalesTheRectangleAndItsChildrenAboutThePivot()
    {
        var (host, _) = UiFixture.CreateHost();
        var panel = UiFixture.Rect("panel", new Vector2(200, 80), new Vector2(0, 100));
        var child = new SceneObject("fill"); // no rectangle of its own: covers the panel
        child.Transform.SetParent(panel.Transform, keepWorldPose: false);
        child.AddComponent<UiImage>();
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        host.Scene.Add(panel);

        var views = new List<WidgetView>();
        UiService.Of(host).CollectDrawList(views);

        // The panel's centre is (270, 580) and stays put under the scale; 200 x 80 halves to 100 x
        // 40, so the corner is (220, 560).
        Assert.Equal(new ScreenRect(220, 560, 100, 40), views.Single().Rect);
        // The window scale is 1 here, so the 0.5 comes from the panel's scale, which the child
        // inherits.
        Assert.Equal(0.5f, views.Single().PixelScale);
    }

    [Fact]
    public void DrawList_IsHierarchyOrderOfActiveWidgets()
    {
        var (host, _) = UiFixture.CreateHost();
        var screen = UiFixture.Rect("screen", new Vector2(540, 960));
        screen.AddComponent<UiImage>();
        var title = UiFixture.Rect("title", new Vector2(100, 40), parent: screen.Transform);
        title.AddComponent<UiText>();
        var hidden = UiFixture.Rect("hidden", new Vector2(100, 40), parent: screen.Transform);
        hidden.AddComponent<UiText>();
        // Hidden between two visible siblings, to show that the gap does not disturb their order.
        hidden.SetActive(false);
        var gauge = UiFixture.Rect("gauge", new Vector2(100, 40), parent: screen.Transform);
        gauge.AddComponent<UiSlider>();
        host.Scene.Add(screen);

        var views = new List<WidgetView>();
        UiService.Of(host).CollectDrawList(views);

        Assert.Equal(["screen", "title", "gauge"], views.Select(v => v.Widget.Name));
    }

    /// <summary>
    /// Fractions run from 0 at the left or top to 1 at the right or bottom. Right names no vertical
    /// side, so it gets the middle, 0.5.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, 0, 0)]
    [InlineData(TextAlignment.Center, 0.5, 0.5)]
    [InlineData(TextAlignment.BottomRight, 1, 1)]
    [InlineData(TextAlignment.Right, 1, 0.5)]
    public void TextAlignment_AsFractions(TextAlignment alignment, float x, float y) =>
        Assert.Equal(new Vector2(x, y), UiText.Fraction(alignment));
}
