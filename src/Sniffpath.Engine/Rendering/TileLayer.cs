using System.Numerics;
using Sniffpath.Engine.Content;

namespace Sniffpath.Engine.Rendering;

/// <summary>
/// A grid of tiles written as rows of characters, top row first, so a level reads like a picture.
/// '#' is a solid wall tile; '.' and ' ' are empty; other characters are decoration drawn by the
/// desktop but not solid. Cells are <see cref="cell"/> world units; the grid is centred on the object.
/// A tile collision shape added to the object turns the solid cells into static walls.
/// </summary>
public sealed class TileLayer : Component, IContentCheck
{
    public const char Solid = '#';

    public float cell = 0.5f;
    public string[] rows = [];
    /// <summary>Sprite of a wall tile (the desktop's catalogue name); null draws plain blocks.</summary>
    public Sprite? tileSprite;
    public Color tint = Color.White;

    public string? CheckContent()
    {
        if (!(cell > 0) || !float.IsFinite(cell)) return $"cell must be a positive size, got {cell}";
        if (rows is null) return "rows must be an array of strings, got null";
        var missing = Array.IndexOf(rows, null);
        return missing >= 0 ? $"rows[{missing}] must be a string, got null" : null;
    }

    /// <summary>The longest row's length (a plain loop: it is read for every cell drawn).</summary>
    public int Width
    {
        get
        {
            var width = 0;
            foreach (var row in rows) width = Math.Max(width, row.Length);
            return width;
        }
    }

    public int Height => rows.Length;

    public bool IsSolid(int column, int row) =>
        row >= 0 && row < rows.Length && column >= 0 && column < rows[row].Length && rows[row][column] == Solid;

    public char CharAt(int column, int row) =>
        row >= 0 && row < rows.Length && column >= 0 && column < rows[row].Length ? rows[row][column] : '.';

    /// <summary>Centre of a cell in the layer's local space (row 0 is the top row).</summary>
    public Vector2 CellCenter(int column, int row) => CellCenter(column, row, Width);

    /// <summary><see cref="CellCenter(int, int)"/> for a caller that already knows <see cref="Width"/>.</summary>
    public Vector2 CellCenter(int column, int row, int width) =>
        new((column + 0.5f) * cell - width * cell / 2f, Height * cell / 2f - (row + 0.5f) * cell);

    /// <summary>
    /// The solid cells merged into rectangles: runs along each row, then runs of equal extent stacked
    /// over consecutive rows. Each is (column, row, width, height) in cells.
    /// </summary>
    public List<(int Column, int Row, int Width, int Height)> SolidRectangles()
    {
        var runs = new List<(int Column, int Row, int Width, int Height)>();
        var open = new Dictionary<(int, int), int>();
        for (var r = 0; r < rows.Length; r++)
        {
            var next = new Dictionary<(int, int), int>();
            var c = 0;
            while (c < rows[r].Length)
            {
                if (rows[r][c] != Solid) { c++; continue; }
                var start = c;
                while (c < rows[r].Length && rows[r][c] == Solid) c++;
                var key = (start, c - start);
                if (open.TryGetValue(key, out var index))
                {
                    runs[index] = runs[index] with { Height = runs[index].Height + 1 };
                    next[key] = index;
                }
                else
                {
                    runs.Add((start, r, c - start, 1));
                    next[key] = runs.Count - 1;
                }
            }
            open = next;
        }
        return runs;
    }
}
