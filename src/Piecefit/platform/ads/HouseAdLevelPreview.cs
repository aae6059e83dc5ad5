using System.Globalization;
using System.Numerics;
using Engine;
using Vorn;
using Vorn.Piecefit;

namespace QzKit;

/// <summary>
/// A level of this game drawn as a house ad's picture: every piece in its solution place, in the pack's
/// colours. Animated, the pieces fly in one after another until the level stands solved.
/// </summary>
public sealed class HouseAdLevelPreview : Component
{
    private readonly List<(Element Piece, float At)> _pieces = new();
    private float _startedAt = -1f;
    private const float FlyTime = 0.35f;

    /// <summary>The pack an ad shows: its name, a line under it, its colour and one of its levels.</summary>
    public sealed record Pack(string Name, string Subtitle, Color Colour, LevelData? Level);

    /// <summary>Pieces placed so far (all of them when not animated).</summary>
    public int PlacedCount { get; private set; }

    /// <summary>Pieces of the level.</summary>
    public int PieceCount => _pieces.Count;

    /// <summary>A pack of the running game, chosen by the creative id so each creative shows its own; a fixed card when no game runs.</summary>
    public static Pack PickPack(string creativeId)
    {
        var colours = new[] { Color.Hex("#2FA57F"), Color.Hex("#3B86D4"), Color.Hex("#D98F2B"), Color.Hex("#D2544A"), Color.Hex("#8257CC"), Color.Hex("#BF4280") };
        var seed = 0;
        foreach (var c in creativeId) seed = unchecked(seed * 31 + c);
        seed = Math.Abs(seed % 997);
        var packs = GameManager.Instance?.BundleInfos.SelectMany(b => b.packInfos).Where(p => p.levelFiles.Count > 0).ToList();
        if (packs is null || packs.Count == 0) return new Pack("Puzzle packs", "hundreds of levels", colours[seed % colours.Length], null);
        var index = seed % packs.Count;
        var pack = packs[index];
        LevelData? level = null;
        try
        {
            var levels = pack.LevelDatas;
            level = levels.Count == 0 ? null : levels[seed % levels.Count];
            if (level is not null && level.PolygonDatas.Count == 0) level = null;
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or ArgumentException)
        {
            Log.Warning("[HouseAds] level preview of " + pack.packId + " unreadable: " + ex.Message);
        }
        var subtitle = pack.levelFiles.Count.ToString(CultureInfo.InvariantCulture) + " levels" + (string.IsNullOrEmpty(pack.packDescription) ? "" : " · " + pack.packDescription);
        return new Pack(pack.packName.Length > 0 ? pack.packName : pack.packId, subtitle, colours[index % colours.Length], level);
    }

    /// <summary>Fills <paramref name="area"/> with the pack's level; animated, the pieces arrive over <paramref name="seconds"/>.</summary>
    public static HouseAdLevelPreview Build(Element area, Pack pack, bool animate, float seconds)
    {
        var preview = area.AddComponent<HouseAdLevelPreview>();
        var level = pack.Level;
        if (level is null)
        {
            Ui.Paint(area, pack.Colour, 16f);
            Ui.LabelIn(area, "mark", "?", 120, SceneStyle.Ink, TextAnchor.MiddleCenter, bold: true);
            return preview;
        }
        var size = area.SizeDelta.X > 0 ? MathF.Min(area.SizeDelta.X, area.SizeDelta.Y) : 1f;
        var grid = Math.Max(1, level.GridSize);
        var count = level.PolygonDatas.Count;
        for (var i = 0; i < count; i++)
        {
            var polygon = level.PolygonDatas[i];
            var piece = new Element("piece_" + i.ToString(CultureInfo.InvariantCulture), area);
            piece.Stretch();
            piece.Pivot = Vector2.Zero;
            var mesh = piece.AddComponent<MeshImage>();
            mesh.RaycastTarget = false;
            var t = count <= 1 ? 0f : i / (float)(count - 1);
            mesh.Color = Color.Lerp(pack.Colour, Color.Lerp(pack.Colour, Color.White, 0.55f), (i * 7 % count) / (float)Math.Max(1, count - 1) * 0.8f);
            var positions = new List<Vector2>();
            var indices = new List<int>();
            // A hair of inset per piece shows the seams between neighbours.
            var centre = new Vector2(polygon.gridBounds.X + polygon.gridBounds.Width / 2f, polygon.gridBounds.Y + polygon.gridBounds.Height / 2f);
            foreach (var tri in polygon.triangles)
            {
                foreach (var p in new[] { tri.p1, tri.p2, tri.p3 })
                {
                    var board = p + new Vector2(polygon.gridBounds.X, polygon.gridBounds.Y);
                    board += Vector2.Normalize(centre - board + new Vector2(1e-4f, 1e-4f)) * 0.04f;
                    positions.Add(board / grid * size);
                    indices.Add(positions.Count - 1);
                }
            }
            mesh.SetTriangles(positions.ToArray(), new Vector2[positions.Count], indices.ToArray());
            preview._pieces.Add((piece, animate ? t * seconds : 0f));
            if (animate) piece.SetActive(false);
        }
        preview.PlacedCount = animate ? 0 : count;
        return preview;
    }

    protected override void Update()
    {
        if (PlacedCount >= _pieces.Count && _startedAt >= 0f) return;
        if (_startedAt < 0f) _startedAt = Time.UnscaledTime;
        var elapsed = Time.UnscaledTime - _startedAt;
        var placed = 0;
        foreach (var (piece, at) in _pieces)
        {
            if (elapsed < at) continue;
            if (!piece.ActiveSelf) piece.SetActive(true);
            var k = Math.Clamp((elapsed - at) / FlyTime, 0f, 1f);
            var ease = 1f - (1f - k) * (1f - k);
            piece.AnchoredPosition = new Vector2(0, -(1f - ease) * Element.Rect.Height * 0.6f);
            piece.LocalScale = Vector2.One;
            if (k >= 1f) placed++;
        }
        PlacedCount = placed;
    }
}
