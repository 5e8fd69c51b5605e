/*
 * Checks the layout groups, the content size fitter and the frame pass that runs them. A test
 * builds a container and children on a fresh canvas, sets up the group, then either forces a
 * rebuild of that container or steps a whole frame. Positions are read only after that, since the
 * expected ones come from the rebuild. Boxes sit around the canvas centre at (400, 300) with y
 * pointing up, so rows that follow one another have falling y values.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using static Howlwood.Engine.Tests.UI.RectTransformTests;

namespace Howlwood.Engine.Tests.UI;

public class LayoutTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly Canvas canvas;

    public LayoutTests()
    {
        UiScene.Reset();
        canvas = UiScene.Canvas();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void VerticalGroupStacksChildrenBySiblingOrderInsideThePadding()
    {
        RectTransform column = UiScene.Box("column", canvas, Vector2.Zero, new Vector2(200f, 300f));
        VerticalLayoutGroup group = column.With<VerticalLayoutGroup>();
        // The first value is used as the left padding and the third as the top: 300 + 10 = 310 and
        // 450 - 20 = 430.
        group.Padding = new Padding(10f, 10f, 20f, 5f);
        group.Spacing = 4f;
        RectTransform first = UiScene.Box("first", column, Vector2.Zero, new Vector2(50f, 30f));
        RectTransform hidden = UiScene.Box("hidden", column, Vector2.Zero, new Vector2(50f, 99f));
        RectTransform second = UiScene.Box("second", column, Vector2.Zero, new Vector2(80f, 40f));
        // An inactive child takes neither its height nor a gap, or the last row would lie 103
        // units lower.
        hidden.GameObject.SetActive(false);
        // Moves first behind second, so the layout has to follow sibling order and not creation
        // order.
        first.Transform.SetAsLastSibling();

        LayoutRebuilder.ForceRebuildLayoutImmediate(column);

        // Column box on screen: x 300..500, y 150..450; rows go down from the top padding.
        AssertRect(new Rect(310f, 390f, 80f, 40f), second.WorldRect);
        // One gap below the row above: 390 - 4 - 30 = 356.
        AssertRect(new Rect(310f, 356f, 50f, 30f), first.WorldRect);
    }

    /// <summary>
    /// Inside the padding the row spans x 310 to 490 and y 160 to 440, and the children with their
    /// gap are 30 + 10 + 30 = 70 wide. Centred, they start at 310 + (180 - 70) / 2 = 365 and 160 +
    /// (280 - 30) / 2 = 285. At the lower right they start at 490 - 70 = 420.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 310f, 410f)]
    [InlineData(TextAnchor.MiddleCenter, 365f, 285f)]
    [InlineData(TextAnchor.LowerRight, 420f, 160f)]
    public void HorizontalGroupAlignsTheRowOfChildren(TextAnchor alignment, float firstX, float firstY)
    {
        RectTransform row = UiScene.Box("row", canvas, Vector2.Zero, new Vector2(200f, 300f));
        HorizontalLayoutGroup group = row.With<HorizontalLayoutGroup>();
        group.Padding = Padding.All(10f);
        group.Spacing = 10f;
        group.ChildAlignment = alignment;
        RectTransform first = UiScene.Box("first", row, Vector2.Zero, new Vector2(30f, 30f));
        RectTransform second = UiScene.Box("second", row, Vector2.Zero, new Vector2(30f, 30f));

        LayoutRebuilder.ForceRebuildLayoutImmediate(row);

        AssertRect(new Rect(firstX, firstY, 30f, 30f), first.WorldRect);
        AssertRect(new Rect(firstX + 40f, firstY, 30f, 30f), second.WorldRect);
    }

    [Fact]
    public void ControlledChildSizesShareTheSpareSpaceByFlexibility()
    {
        RectTransform row = UiScene.Box("row", canvas, Vector2.Zero, new Vector2(320f, 50f));
        HorizontalLayoutGroup group = row.With<HorizontalLayoutGroup>();
        group.IsChildWidthControlled = true;
        group.IsChildHeightControlled = true;
        group.IsChildHeightExpanded = true;
        group.Spacing = 10f;
        // Made with zero size, so the sizes checked below can come only from the layout.
        RectTransform fixedOne = UiScene.Box("fixed", row, Vector2.Zero, Vector2.Zero);
        LayoutElement fixedElement = fixedOne.With<LayoutElement>();
        fixedElement.PreferredWidth = 100f;
        RectTransform narrow = UiScene.Box("narrow", row, Vector2.Zero, Vector2.Zero);
        narrow.With<LayoutElement>().FlexibleWidth = 1f;
        RectTransform wide = UiScene.Box("wide", row, Vector2.Zero, Vector2.Zero);
        wide.With<LayoutElement>().FlexibleWidth = 3f;

        LayoutRebuilder.ForceRebuildLayoutImmediate(row);

        // Of 320 units, two gaps take 20 and this child its preferred 100. The other 200 are split
        // 1 to 3 by flexibility, into 50 and 150.
        Assert.Equal(100f, fixedOne.Rect.width);
        Assert.Equal(50f, narrow.Rect.width);
        Assert.Equal(150f, wide.Rect.width);
        Assert.Equal(50f, wide.Rect.height);
        // The row is centred on 400 and 320 wide, so the last child ends flush with its right edge
        // and no space is lost.
        Assert.Equal(560f, wide.WorldRect.XMax);
    }

    [Fact]
    public void ForceExpandWithoutControlSpreadsChildrenAndKeepsTheirSizes()
    {
        RectTransform row = UiScene.Box("row", canvas, Vector2.Zero, new Vector2(300f, 40f));
        HorizontalLayoutGroup group = row.With<HorizontalLayoutGroup>();
        group.IsChildWidthExpanded = true;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        RectTransform a = UiScene.Box("a", row, Vector2.Zero, new Vector2(20f, 20f));
        RectTransform b = UiScene.Box("b", row, Vector2.Zero, new Vector2(20f, 20f));
        RectTransform c = UiScene.Box("c", row, Vector2.Zero, new Vector2(20f, 20f));

        LayoutRebuilder.ForceRebuildLayoutImmediate(row);

        // The row starts at 250 and its 300 units make three shares of 100. A child 20 wide is
        // centred in its share, 40 from the left: 290, then 100 further each time.
        Assert.Equal(new[] { 290f, 390f, 490f }, new[] { a.WorldRect.XMin, b.WorldRect.XMin, c.WorldRect.XMin });
        Assert.Equal(20f, b.Rect.width);
    }

    [Fact]
    public void GridFillsRowsOfCellsFromTheUpperLeft()
    {
        RectTransform grid = UiScene.Box("grid", canvas, Vector2.Zero, new Vector2(230f, 300f));
        GridLayoutGroup group = grid.With<GridLayoutGroup>();
        group.CellSize = new Vector2(50f, 40f);
        group.Spacing = new Vector2(10f, 5f);
        group.Padding = new Padding(5f, 5f, 10f, 10f);
        var cells = new List<RectTransform>();
        for (int i = 0; i < 5; i++)
        {
            // The tiny size is there to be replaced: the grid gives its children the cell size.
            cells.Add(UiScene.Box("cell" + i, grid, Vector2.Zero, new Vector2(1f, 1f)));
        }

        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);

        // 230 - 10 of padding holds three 50-wide cells with 10 between.
        AssertRect(new Rect(290f, 400f, 50f, 40f), cells[0].WorldRect);
        // A fourth column would need 4 * 50 + 3 * 10 = 230 units, but only 220 are left, so the
        // fourth cell opens a second row at 400 - 5 - 40 = 355.
        AssertRect(new Rect(410f, 400f, 50f, 40f), cells[2].WorldRect);
        AssertRect(new Rect(290f, 355f, 50f, 40f), cells[3].WorldRect);
        // Two rows, one gap between them, and 10 of padding at both top and bottom.
        Assert.Equal(2f * 40f + 5f + 20f, LayoutRebuilder.GetPreferredSize(grid, RectAxis.Vertical));
    }

    [Fact]
    public void ContentSizeFitterGrowsAListToItsRowsAndTheirTexts()
    {
        RectTransform list = UiScene.Box("list", canvas, Vector2.Zero, new Vector2(120f, 10f));
        // With the pivot on the top edge, a change of height moves only the bottom edge, which the
        // second half of the test relies on.
        list.Pivot = new Vector2(0.5f, 1f);
        VerticalLayoutGroup group = list.With<VerticalLayoutGroup>();
        group.IsChildWidthControlled = true;
        group.IsChildHeightControlled = true;
        group.IsChildWidthExpanded = true;
        group.Spacing = 2f;
        list.With<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 3; i++)
        {
            Text row = UiScene.Box("row" + i, list, Vector2.Zero, Vector2.Zero).With<Text>();
            row.FontSize = 10;
            row.Content = i == 1 ? "a longer line of some words" : "short";
        }

        // Runs a normal frame instead of a forced rebuild, so the frame itself must find the list
        // and lay it out.
        host.Step();

        // Lines of 12 units; at 120 units (24 characters) the middle row wraps onto two lines.
        Text middle = list.Transform.GetChild(1).GameObject.GetComponent<Text>()!;
        Assert.Equal(12f + 2f + 24f + 2f + 12f, list.Rect.height);
        Assert.Equal(120f, middle.RectTransform.Rect.width);
        Assert.Equal(2, middle.Layout.LineCount);

        // Narrower, it takes three lines, and the list grows without moving its top edge.
        float top = list.WorldRect.YMax;
        // Sixty units hold 12 characters, so the text breaks into "a longer", "line of some" and
        // "words". That makes 36 units in place of 24.
        list.SizeDelta = new Vector2(60f, list.SizeDelta.Y);
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);
        Assert.Equal(12f + 2f + 36f + 2f + 12f, list.Rect.height);
        Assert.Equal(top, list.WorldRect.YMax);
        // The first row's 12 units and one gap of 2 lie above the middle row.
        Assert.Equal(top - 14f, middle.RectTransform.WorldRect.YMax);
    }

    [Fact]
    public void TheFrameLaysOutGroupsDeepInTheCanvasAndTheGroupsInsideThemButNoneOutsideAnActiveCanvas()
    {
        // Has no layout group, so the frame pass must look beneath it to find the column.
        RectTransform plain = UiScene.Box("plain", canvas, Vector2.Zero, new Vector2(300f, 300f));
        RectTransform column = UiScene.Box("column", plain, Vector2.Zero, new Vector2(200f, 300f));
        column.With<VerticalLayoutGroup>().Spacing = 10f;
        RectTransform first = UiScene.Box("first", column, Vector2.Zero, new Vector2(100f, 30f));
        RectTransform row = UiScene.Box("row", column, Vector2.Zero, new Vector2(100f, 30f));
        row.With<HorizontalLayoutGroup>().Spacing = 5f;
        UiScene.Box("a", row, Vector2.Zero, new Vector2(20f, 20f));
        RectTransform b = UiScene.Box("b", row, Vector2.Zero, new Vector2(20f, 20f));
        Canvas off = UiScene.Canvas("Off");
        RectTransform offColumn = UiScene.Box("offColumn", off, Vector2.Zero, new Vector2(200f, 300f));
        offColumn.With<VerticalLayoutGroup>();
        RectTransform offChild = UiScene.Box("offChild", offColumn, new Vector2(7f, 7f), new Vector2(20f, 20f));
        // Switched off before the first frame, so its column is never laid out and the child keeps
        // the position it was given.
        off.GameObject.SetActive(false);

        host.Step();

        Assert.Equal(first.WorldRect.YMin - 10f, row.WorldRect.YMax, 3);
        // Shows that the inner group ran as well: b follows a after its 20 units and the gap of 5.
        Assert.Equal(row.WorldRect.XMin + 25f, b.WorldRect.XMin, 3);
        Assert.Equal(new Vector2(7f, 7f), offChild.AnchoredPosition);
    }

    [Fact]
    public void IgnoredElementsAreNeitherCountedNorMoved()
    {
        RectTransform column = UiScene.Box("column", canvas, Vector2.Zero, new Vector2(100f, 100f));
        column.With<VerticalLayoutGroup>();
        column.With<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        UiScene.Box("row", column, Vector2.Zero, new Vector2(10f, 30f));
        RectTransform badge = UiScene.Box("badge", column, new Vector2(40f, 40f), new Vector2(10f, 10f));
        // Takes the badge out of both steps: counted, it would make the column 40 high instead of
        // 30, and placed, it would lose its position.
        badge.With<LayoutElement>().IsIgnoredByLayout = true;

        LayoutRebuilder.ForceRebuildLayoutImmediate(column);

        Assert.Equal(30f, column.Rect.height);
        Assert.Equal(new Vector2(40f, 40f), badge.AnchoredPosition);
    }
}
