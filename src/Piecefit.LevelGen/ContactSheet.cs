using System.Numerics;
using Engine;
using Vorn;
using Vorn.Piecefit;

namespace Piecefit.LevelGen;

/// <summary>
/// Draws levels side by side, each board with its pieces in their solution places, coloured as the game
/// colours them, and its file name below it. A file that holds no level is a red board that says why.
/// The sheet is only as wide as its boards need.
/// </summary>
public static class ContactSheet
{
    /// <summary>Space between boards, in pixels.</summary>
    public const int Margin = 12;

    private static readonly Color Background = Color.Hex("#20202A");
    private static readonly Color Board = Color.Hex("#3A3A48");
    private static readonly Color GridLine = Color.Hex("#4A4A5A");
    private static readonly Color Outline = Color.Hex("#15151C");
    private static readonly Color Broken = Color.Hex("#B00020");
    private static readonly Color Label = Color.Hex("#D8D8E4");
    private static readonly Color BrokenText = Color.Hex("#FFFFFF");

    /// <summary>Image pixels a font pixel in the labels of boards <paramref name="cell"/> pixels wide.</summary>
    public static int FontScale(int cell) => cell >= 160 ? 2 : 1;

    /// <summary>Height of the file-name strip under each board.</summary>
    public static int LabelHeight(int cell) => PixelFont.GlyphHeight * FontScale(cell) + 6;

    /// <summary>The most pixels a sheet may have: four bytes each must fit in one array.</summary>
    public const long MaxPixels = 1L << 28;

    /// <summary>Width and height in pixels of the sheet for that many levels.</summary>
    public static (long Width, long Height) SheetSize(int levelCount, int columns, int cell)
    {
        columns = UsedColumns(levelCount, columns);
        var rows = Math.Max(1, ((long)levelCount + columns - 1) / columns);
        return ((long)columns * (cell + Margin) + Margin, rows * ((long)cell + LabelHeight(cell) + Margin) + Margin);
    }

    // Fewer levels than columns leave no empty columns on the right.
    private static int UsedColumns(int levelCount, int columns) => Math.Max(1, Math.Min(columns, levelCount));

    /// <summary>A sheet of the levels in order, left to right and top to bottom, each board cell pixels wide.</summary>
    public static RgbaImage Draw(IReadOnlyList<LevelData> levels, int columns, int cell)
    {
        var (width, height) = SheetSize(levels.Count, columns, cell);
        if (width * height > MaxPixels) throw new ArgumentOutOfRangeException(nameof(cell), $"a sheet of {width} x {height} pixels is too large");
        var image = new RgbaImage((int)width, (int)height, Background);
        columns = UsedColumns(levels.Count, columns);
        // The files' names first: reading a level lets go of its file.
        var names = levels.Select(l => l.levelFile?.Name ?? l.Id).ToList();
        // One letter size for the whole sheet: the large one when every name fits under its board.
        var scale = names.All(n => PixelFont.Measure(n, FontScale(cell)) <= cell) ? FontScale(cell) : 1;
        for (var i = 0; i < levels.Count; i++)
        {
            var left = Margin + (i % columns) * (cell + Margin);
            var top = Margin + (i / columns) * (cell + LabelHeight(cell) + Margin);
            DrawLevel(image, levels[i], left, top, cell);
            var line = PixelFont.Wrap(names[i], cell, scale, 1).FirstOrDefault() ?? string.Empty;
            PixelFont.Draw(image, line, left, top + cell + 4, scale, Label);
        }
        return image;
    }

    /// <summary>Draws one board with its top-left corner at (left, top).</summary>
    public static void DrawLevel(RgbaImage image, LevelData level, int left, int top, int cell)
    {
        var size = level.GridSize;
        if (size < 1 || level.PolygonDatas.Count == 0)
        {
            FillRect(image, left, top, cell, cell, Broken);
            DrawReason(image, BrokenReason(level), left, top, cell);
            return;
        }
        FillRect(image, left, top, cell, cell, Board);
        var scale = cell / (float)size;
        // Grid lines closer than a pixel would only paint the board over, one line per cell.
        for (var k = 1; k < size && size <= cell; k++)
        {
            var at = (int)MathF.Round(k * scale);
            FillRect(image, left + at, top, 1, cell, GridLine);
            FillRect(image, left, top + at, cell, 1, GridLine);
        }

        var gradients = PieceGradients.Default;
        var pieces = level.PolygonDatas;
        var assigned = PieceColouring.Assign(level, gradients.Count);
        for (var p = 0; p < pieces.Count; p++)
        {
            var gradient = gradients[assigned[p]];
            var b = pieces[p].gridBounds;
            foreach (var t in pieces[p].triangles)
            {
                FillTriangle(image, left, top, cell, scale, size, gradient,
                    t.p1 + new Vector2(b.X, b.Y), t.p2 + new Vector2(b.X, b.Y), t.p3 + new Vector2(b.X, b.Y));
            }
        }
        foreach (var piece in pieces)
        {
            var b = piece.gridBounds;
            var loops = PolygonGeometry.Outline(piece.triangles.SelectMany(t => new[] { t.p1, t.p2, t.p3 }).ToList());
            if (loops == null) continue;
            foreach (var loop in loops)
                for (var k = 0; k < loop.Count; k++)
                {
                    var a = loop[k] + new Vector2(b.X, b.Y);
                    var c = loop[(k + 1) % loop.Count] + new Vector2(b.X, b.Y);
                    DrawLine(image, left, top, cell, ToPixel(a, left, top, scale, size), ToPixel(c, left, top, scale, size));
                }
        }
    }

    /// <summary>Why a file drawn as a broken board holds no level, in the validator's words.</summary>
    public static string BrokenReason(LevelData level)
    {
        var text = level.LevelFileText;
        if (string.IsNullOrWhiteSpace(text)) return "empty or unreadable";
        return LevelValidator.Check(text).Errors.FirstOrDefault() ?? "holds no pieces";
    }

    private static void DrawReason(RgbaImage image, string reason, int left, int top, int cell)
    {
        var scale = 1;
        var lineHeight = PixelFont.GlyphHeight + 3;
        var lines = PixelFont.Wrap(reason, cell - 8, scale, Math.Max(1, (cell - 8) / lineHeight));
        for (var k = 0; k < lines.Count; k++)
            PixelFont.Draw(image, lines[k], left + 4, top + 4 + k * lineHeight, scale, BrokenText);
    }

    private static Vector2 ToPixel(Vector2 board, int left, int top, float scale, int size) =>
        new(left + board.X * scale, top + (size - board.Y) * scale);

    // Pieces are painted within their board only, so a level with wild coordinates costs no more than a sound one.
    private static void FillTriangle(RgbaImage image, int left, int top, int cell, float scale, int size, (Color From, Color To) gradient, Vector2 a, Vector2 b, Vector2 c)
    {
        var pa = ToPixel(a, left, top, scale, size);
        var pb = ToPixel(b, left, top, scale, size);
        var pc = ToPixel(c, left, top, scale, size);
        var area = PolygonGeometry.Cross(pa, pb, pc);
        if (area == 0f) return;
        var x0 = (int)MathF.Max(left, MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
        var x1 = (int)MathF.Min(left + cell, MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
        var y0 = (int)MathF.Max(top, MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
        var y1 = (int)MathF.Min(top + cell, MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var q = new Vector2(x + 0.5f, y + 0.5f);
                var w0 = PolygonGeometry.Cross(pb, pc, q) / area;
                var w1 = PolygonGeometry.Cross(pc, pa, q) / area;
                var w2 = PolygonGeometry.Cross(pa, pb, q) / area;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                var u = (q.X - left) / (scale * size);
                var v = 1f - (q.Y - top) / (scale * size);
                image.Set(x, y, PieceGradients.ColorAt(gradient, u, v));
            }
    }

    private static void DrawLine(RgbaImage image, int left, int top, int cell, Vector2 from, Vector2 to)
    {
        if (!ClipToBoard(ref from, ref to, left - 1f, top - 1f, left + cell + 1f, top + cell + 1f)) return;
        var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, to) * 2f));
        for (var s = 0; s <= steps; s++)
        {
            var p = Vector2.Lerp(from, to, s / (float)steps);
            var x = (int)MathF.Floor(p.X - 0.5f);
            var y = (int)MathF.Floor(p.Y - 0.5f);
            image.Set(x, y, Outline);
            image.Set(x + 1, y, Outline);
            image.Set(x, y + 1, Outline);
            image.Set(x + 1, y + 1, Outline);
        }
    }

    // Liang-Barsky: keeps the part of the segment inside the rectangle; false when none is.
    private static bool ClipToBoard(ref Vector2 from, ref Vector2 to, float xMin, float yMin, float xMax, float yMax)
    {
        var d = to - from;
        float t0 = 0f, t1 = 1f;
        bool Side(float p, float q)
        {
            if (p == 0f) return q >= 0f;
            var r = q / p;
            if (p < 0f)
            {
                if (r > t1) return false;
                if (r > t0) t0 = r;
            }
            else
            {
                if (r < t0) return false;
                if (r < t1) t1 = r;
            }
            return true;
        }
        if (!Side(-d.X, from.X - xMin) || !Side(d.X, xMax - from.X) || !Side(-d.Y, from.Y - yMin) || !Side(d.Y, yMax - from.Y)) return false;
        var start = from;
        from = start + d * t0;
        to = start + d * t1;
        return true;
    }

    private static void FillRect(RgbaImage image, int x, int y, int w, int h, Color c)
    {
        for (var j = y; j < y + h; j++)
            for (var i = x; i < x + w; i++)
                image.Set(i, j, c);
    }
}
