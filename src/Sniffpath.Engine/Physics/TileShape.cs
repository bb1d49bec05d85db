using System.Numerics;
using Sniffpath.Engine.Rendering;

namespace Sniffpath.Engine.Physics;

/// <summary>
/// The solid cells of the <see cref="TileLayer"/> on the same object as static collision: one
/// rectangle per merged block of <see cref="TileLayer.SolidRectangles"/>, not one per cell.
/// Changing the layer's rows or cell size at run time rebuilds it at the next fixed step.
/// </summary>
public sealed class TileShape : CollisionShape
{
    private TileLayer? builtLayer;
    private float builtCell;
    private string[] builtRows = [];

    internal override void BuildPieces(in Matrix3x2 toBody, List<ShapePiece> pieces)
    {
        var layer = GetComponent<TileLayer>()
            ?? throw new InvalidOperationException($"{Describe()}: needs a TileLayer on the same object.");
        if (layer.rows is null) return;
        if (layer.CheckContent() is { } problem) throw new InvalidOperationException($"{Describe()}: the tile layer's {problem}.");
        var cell = layer.cell;
        var left = -layer.Width * cell / 2f;
        var top = layer.Height * cell / 2f;
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var (column, row, width, height) in layer.SolidRectangles())
        {
            var x0 = left + column * cell;
            var x1 = x0 + width * cell;
            var y1 = top - row * cell;
            var y0 = y1 - height * cell;
            corners[0] = new Vector2(x0, y0);
            corners[1] = new Vector2(x1, y0);
            corners[2] = new Vector2(x1, y1);
            corners[3] = new Vector2(x0, y1);
            ShapeGeometry.AddPolygon(pieces, corners, toBody);
        }
    }

    internal override bool InputsChanged()
    {
        var layer = GetComponent<TileLayer>();
        if (!ReferenceEquals(layer, builtLayer)) return true;
        if (layer is null) return false;
        if (layer.cell != builtCell) return true;
        var rows = layer.rows ?? [];
        if (rows.Length != builtRows.Length) return true;
        for (var i = 0; i < rows.Length; i++)
            if (!string.Equals(rows[i], builtRows[i], StringComparison.Ordinal)) return true;
        return false;
    }

    internal override void RememberInputs()
    {
        builtLayer = GetComponent<TileLayer>();
        builtCell = builtLayer?.cell ?? 0f;
        builtRows = builtLayer?.rows is { } rows ? (string[])rows.Clone() : [];
    }
}
