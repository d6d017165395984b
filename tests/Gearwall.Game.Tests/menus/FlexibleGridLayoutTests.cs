/*
 * Checks how FlexibleGridLayout sizes its cells and its own rectangle, by running it inside a host
 * instead of calling it directly. The tests get their grid from the Grid helper, which builds a
 * canvas, applies the test's setup and runs one frame, so the first results are ready when it
 * returns. The host comes back with the grid because the caller has to dispose it. A test that
 * changes the grid afterwards must step the host again before it asserts.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Ui;

namespace Gearwall.Game.Tests;

public class FlexibleGridLayoutTests
{
    /// <summary>A grid of <paramref name="children"/> in a rectangle of <paramref name="size"/>, laid out once.</summary>
    private static (GameHost Host, FlexibleGridLayout Grid, List<RectTransform> Children) Grid(Vector2 size, int children, Action<FlexibleGridLayout> setup,
        int hidden = 0)
    {
        var host = new GameHost();
        var canvas = host.Ui.CreateCanvas("Canvas");
        var rect = host.Ui.CreateRect("Grid", canvas.Transform);
        rect.SizeDelta = size;
        var grid = rect.SceneObject.AddComponent<FlexibleGridLayout>();
        // Runs before the first frame, so the first layout already sees the fit type, spacing and
        // flags the test wants.
        setup(grid);
        var list = new List<RectTransform>();
        for (int i = 0; i < children; i++) list.Add(host.Ui.CreateRect("Child " + i, rect.Transform));
        // Hides from the end of the list: 6 children with 1 hidden leave Child 0 to Child 4
        // visible, with no gap between them.
        for (int i = 0; i < hidden; i++) list[children - 1 - i].SceneObject.SetActive(false);
        host.Step();
        return (host, grid, list);
    }

    /// <summary>
    /// A 2 by 2 square holds four children, so five need 3 by 3. The cells divide the rectangle
    /// evenly: 300 / 3 = 100 and 200 / 3 = 66.667.
    /// </summary>
    [Fact]
    public void Uniform_with_five_children_in_300_by_200_is_a_3_by_3_grid_of_100_by_66_67_cells()
    {
        var (host, grid, children) = Grid(new Vector2(300f, 200f), 5, g => g.fitType = FitType.Uniform);
        using var _ = host;

        Assert.Equal((3, 3), (grid.rows, grid.columns));
        Assert.Equal(100f, grid.cellSize.X, 3);
        Assert.Equal(66.667f, grid.cellSize.Y, 3);
        // Child 4: row 1, column 1, measured from the grid's top-left corner.
        var parent = children[4].Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.CanvasRect;
        var cell = children[4].CanvasRect;
        Assert.Equal(100f, cell.X - parent.X, 3);
        Assert.Equal(66.667f, parent.YMax - cell.YMax, 3);
        Assert.Equal(new Vector2(100f, 66.667f), cell.Size, new Vector2Comparer(0.001f));
    }

    /// <summary>
    /// Five visible children in 2 columns take 3 rows: 3 * 50 plus 2 gaps of 10 is 170. A minimum
    /// of 300 is larger and wins.
    /// </summary>
    [Theory]
    [InlineData(0f, 170f)]
    [InlineData(300f, 300f)]
    public void Adjusting_the_height_fits_the_visible_rows_or_the_minimum(float minimum, float height)
    {
        var (host, grid, _) = Grid(new Vector2(200f, 40f), 6, g =>
        {
            g.fitType = FitType.FixedColumns;
            g.columns = 2;
            g.cellSize = new Vector2(100f, 50f);
            g.spacing = new Vector2(0f, 10f);
            g.showOnlyVisibleChilds = true;
            g.adjustHeight = true;
            g.minPanelHeight = minimum;
        }, hidden: 1);
        using var _ = host;

        Assert.Equal(5, grid.visibleChilds);
        Assert.Equal(height, grid.RectTransform!.Size.Y, 3);
        Assert.Equal(0f, grid.RectTransform.AnchoredPosition.Y);
    }

    /// <summary>
    /// Four rows of 50 make the height 200, and another layout at that height leaves the scroll
    /// position of 80 alone. Hiding a child gives 150, and this change of height puts the position
    /// back to 0.
    /// </summary>
    [Fact]
    public void A_grown_list_keeps_where_it_was_scrolled_until_its_height_changes()
    {
        var (host, grid, children) = Grid(new Vector2(200f, 40f), 4, g =>
        {
            g.fitType = FitType.FixedColumns;
            g.columns = 1;
            g.cellSize = new Vector2(100f, 50f);
            g.showOnlyVisibleChilds = true;
            g.adjustHeight = true;
        });
        using var _ = host;
        var rect = grid.RectTransform!;
        rect.AnchoredPosition = new Vector2(0f, 80f);
        host.Step();
        Assert.Equal(80f, rect.AnchoredPosition.Y);

        children[3].SceneObject.SetActive(false);
        host.Step();
        Assert.Equal(150f, rect.Size.Y, 3);
        Assert.Equal(0f, rect.AnchoredPosition.Y);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance;
        /// <summary>
        /// Equality within a tolerance allows no useful hash: two values that count as equal could
        /// hash differently. A constant keeps the contract.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
