using System.Numerics;
using Whimsy.Engine.Scene;
using Whimsy.Game.Screens;

namespace Whimsy.Game.Items;

/// <summary>
/// Lays out a gallery page's cells from its table: one cell per row in table order, named Grid1,
/// Grid2, …, six to a page (two columns, three rows), pages Page0, Page1, … side by side under the
/// page root, and one dot per page in the dot row (before its white dot, centred, the white dot on
/// the first).
/// </summary>
public static class GalleryGrid
{
    /// <summary>Cells on one page.</summary>
    public const int CellsPerPage = 6;

    /// <summary>Distance between the centres of two dots of the dot row.</summary>
    public const float DotSpacing = 36f;

    /// <summary>The size of one page.</summary>
    public static readonly Vector2 PageSize = new(700, 860);

    /// <summary>Where the cells of a page sit, in order: left then right, top row first.</summary>
    public static readonly IReadOnlyList<Vector2> CellPositions =
        [new(-160, 250), new(160, 250), new(-160, -30), new(160, -30), new(-160, -310), new(160, -310)];

    /// <summary>
    /// Makes <paramref name="count"/> cells from <paramref name="cell"/> under <paramref name="root"/>
    /// (at least one page, so an empty table shows an empty page) and a dot per page from
    /// <paramref name="dot"/> in <paramref name="dots"/>; returns the cells in order.
    /// </summary>
    public static List<SceneObject> Build(SceneObject root, ObjectTemplate cell, int count, SceneObject? dots, ObjectTemplate? dot)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(cell);
        var engine = root.Engine;
        var pages = Math.Max(1, (count + CellsPerPage - 1) / CellsPerPage);
        var cells = new List<SceneObject>(count);
        for (var p = 0; p < pages; p++)
        {
            var page = engine.CreateObject("Page" + p, root);
            page.LocalPosition = new Vector2(SelectItemRootManager.GalleryPageWidth * p, 0);
            page.Size = PageSize;
            for (var i = p * CellsPerPage; i < Math.Min(count, (p + 1) * CellsPerPage); i++)
            {
                var made = engine.Instantiate(cell, page);
                made.Name = "Grid" + (i + 1);
                made.LocalPosition = CellPositions[i % CellsPerPage];
                cells.Add(made);
            }
        }
        if (dots is not null && dot is not null) BuildDots(dots, dot, pages);
        return cells;
    }

    private static void BuildDots(SceneObject dots, ObjectTemplate dot, int pages)
    {
        var white = dots.Find("白点");
        for (var p = 0; p < pages; p++)
        {
            var made = dots.Engine.Instantiate(dot, dots);
            made.Name = "Dot" + p;
            made.LocalPosition = new Vector2((p - (pages - 1) / 2f) * DotSpacing, 0);
            made.SiblingIndex = p;
        }
        if (white is not null) white.LocalPosition = dots.GetChild(0).LocalPosition;
    }
}
