using System.Globalization;
using System.Text;
using Engine;
using Vorn;

namespace Piecefit.Tests.Game;

/// <summary>Level files made of rectangular pieces, each cut into two triangles.</summary>
internal static class Levels
{
    /// <summary>A level file of <paramref name="gridSize"/> with one piece per rectangle (x, y, w, h).</summary>
    public static string Text(int gridSize, string timestamp, params (int X, int Y, int W, int H)[] pieces)
    {
        var sb = new StringBuilder();
        sb.Append("{\"timestamp\":").Append(timestamp).Append(",\"grid_size\":").Append(gridSize).Append(",\"polygons\":[");
        for (var i = 0; i < pieces.Length; i++)
        {
            var (x, y, w, h) = pieces[i];
            if (i > 0) sb.Append(',');
            sb.Append(CultureInfo.InvariantCulture, $"{{\"bounds\":[{x},{y},{w},{h}],\"triangle_points\":[0,0,0,{h},{w},0,0,{h},{w},{h},{w},0]}}");
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>A pack of levels made from level file texts.</summary>
    public static PackInfo Pack(string packId, params string[] levelTexts)
    {
        var pack = new PackInfo { packId = packId, packName = packId };
        for (var i = 0; i < levelTexts.Length; i++) pack.levelFiles.Add(new TextAsset(packId + "_" + i, levelTexts[i]));
        return pack;
    }

    /// <summary>A 4 × 4 board in four 2 × 2 squares.</summary>
    public static string Quarters(string timestamp = "1") =>
        Text(4, timestamp, (0, 0, 2, 2), (2, 0, 2, 2), (0, 2, 2, 2), (2, 2, 2, 2));

    /// <summary>A rectangle piece (w × h cells) with its solution at (x, y).</summary>
    public static PolygonData Rect(float x, float y, float w, float h)
    {
        var p = new PolygonData { gridBounds = new Engine.Rect(x, y, w, h) };
        p.AddTriangle(new TriangleData(new(0, 0), new(0, h), new(w, 0)));
        p.AddTriangle(new TriangleData(new(0, h), new(w, h), new(w, 0)));
        return p;
    }

    /// <summary>A single-triangle piece with the given corners (piece-local).</summary>
    public static PolygonData Triangle(float w, float h, System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c)
    {
        var p = new PolygonData { gridBounds = new Engine.Rect(0, 0, w, h) };
        p.AddTriangle(new TriangleData(a, b, c));
        return p;
    }
}
