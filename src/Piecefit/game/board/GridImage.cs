/*
 * Draws evenly spaced grid lines as flat quads; setting the size or thickness marks the vertices
 * dirty, and PopulateMesh builds the bars from both values and the rectangle it is given.
 */
using System.Numerics;
using Engine;

namespace Vorn.Piecefit;

/// <summary>The board's inner grid lines: gridSize - 1 vertical and horizontal bars, no border.</summary>
public class GridImage : Graphic
{
    private int _gridSize;
    private float _thickness = 4f;

    /// <summary>Cells per board side; below 2 nothing is drawn.</summary>
    public int GridSize
    {
        get => _gridSize;
        set { _gridSize = value; SetVerticesDirty(); }
    }

    /// <summary>Width of a line.</summary>
    public float Thickness
    {
        get => _thickness;
        set { _thickness = value; SetVerticesDirty(); }
    }

    protected override void PopulateMesh(MeshData mesh, Rect rect)
    {
        if (_gridSize < 2) return;
        var w = rect.Width;
        var h = rect.Height;
        var t = _thickness / 2f;
        for (var i = 1; i < _gridSize; i++)
        {
            // Each bar is centred on a cell boundary: with width 400, four cells and thickness 4,
            // i = 1 spans 98 to 102 from the left edge.
            var x = rect.X + w * i / _gridSize;
            Bar(mesh, new Vector2(x - t, rect.Y), new Vector2(x + t, rect.Y + h));
            var y = rect.Y + h * i / _gridSize;
            Bar(mesh, new Vector2(rect.X, y - t), new Vector2(rect.X + w, y + t));
        }
    }

    private void Bar(MeshData mesh, Vector2 min, Vector2 max)
    {
        var v = mesh.AddVertex(min, Vector2.Zero, Color);
        mesh.AddVertex(new Vector2(max.X, min.Y), Vector2.Zero, Color);
        mesh.AddVertex(new Vector2(min.X, max.Y), Vector2.Zero, Color);
        mesh.AddVertex(max, Vector2.Zero, Color);
        // Indices count from v because earlier bars already hold vertices; both triangles share
        // the diagonal v + 1 to v + 2 and wind the same way.
        mesh.AddTriangle(v, v + 1, v + 2);
        mesh.AddTriangle(v + 1, v + 3, v + 2);
    }
}
