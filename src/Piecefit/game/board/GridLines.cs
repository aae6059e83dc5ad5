using Engine;

namespace Vorn;

/// <summary>The interior lines of the board's grid: one line between every two neighbouring rows and columns.</summary>
public sealed class GridLines : Graphic
{
    private int gridSize = 1;
    private float thickness = 4f;

    /// <summary>Cells per board side.</summary>
    public int GridSize
    {
        get => gridSize;
        set
        {
            gridSize = Math.Max(1, value);
            SetVerticesDirty();
        }
    }

    /// <summary>Line thickness in UI units.</summary>
    public float Thickness
    {
        get => thickness;
        set
        {
            thickness = value;
            SetVerticesDirty();
        }
    }

    protected override void PopulateMesh(MeshData mesh, Rect rect)
    {
        var half = thickness / 2f;
        var uv = new Rect(0, 0, 1, 1);
        for (var i = 1; i < gridSize; i++)
        {
            var x = rect.XMin + rect.Width * i / gridSize;
            var y = rect.YMin + rect.Height * i / gridSize;
            mesh.AddQuad(new Rect(x - half, rect.YMin, thickness, rect.Height), uv, Color);
            mesh.AddQuad(new Rect(rect.XMin, y - half, rect.Width, thickness), uv, Color);
        }
    }

    public override bool HitTest(System.Numerics.Vector2 screenPoint) => false;
}
