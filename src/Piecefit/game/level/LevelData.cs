using System.Globalization;
using System.Numerics;
using Engine;

namespace Vorn;

/// <summary>One level: a square board and the pieces that tile it, parsed from its level file on first use.</summary>
public sealed class LevelData
{
    public TextAsset? levelFile;
    public string levelFileText = string.Empty;
    public bool isLevelFileParsed;
    public string timestamp = string.Empty;
    public int gridSize;
    public List<PolygonData> polygonDatas = new();

    /// <summary>Remembers where the level comes from; reads nothing yet.</summary>
    public LevelData(TextAsset? levelFile, string packId, int levelIndex)
    {
        this.levelFile = levelFile;
        PackId = packId;
        LevelIndex = levelIndex;
        Id = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", packId, levelIndex);
    }

    /// <summary>Pack id and level index, such as basic_easy_3.</summary>
    public string Id { get; set; }

    /// <summary>Id of the owning pack.</summary>
    public string PackId { get; set; }

    /// <summary>0-based position of the level file in its pack.</summary>
    public int LevelIndex { get; set; }

    /// <summary>The file's version stamp, as written.</summary>
    public string Timestamp
    {
        get
        {
            ParseLevelFile();
            return timestamp;
        }
    }

    /// <summary>Cells per board side.</summary>
    public int GridSize
    {
        get
        {
            ParseLevelFile();
            return gridSize;
        }
    }

    /// <summary>The pieces in file order, zero-size pieces left out.</summary>
    public List<PolygonData> PolygonDatas
    {
        get
        {
            ParseLevelFile();
            return polygonDatas;
        }
    }

    /// <summary>The level file's text; the resource is read once and then let go.</summary>
    public string LevelFileText
    {
        get
        {
            if (string.IsNullOrEmpty(levelFileText) && levelFile != null)
            {
                var resource = levelFile;
                levelFile = null;
                try
                {
                    levelFileText = resource.Text;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // An unreadable file is a level without pieces, like an unparsable one, not a failure of the screen asking.
                    Log.Error("[LevelData] LevelFileText | cannot read " + resource.Name + ": " + e.Message);
                }
            }
            return levelFileText;
        }
    }

    private void ParseLevelFile()
    {
        if (isLevelFileParsed) return;
        isLevelFileParsed = true;

        polygonDatas = new List<PolygonData>();
        var text = LevelFileText;
        if (Vorn.Piecefit.LevelLimits.TooLarge(text.Length) is { } tooLarge)
        {
            Log.Error("[LevelData] ParseLevelFile | " + Id + " " + tooLarge + "; it reads as a level without pieces");
            text = string.Empty;
        }
        var root = JSONNode.Parse(text);
        if (root["polygons"].Count > Vorn.Piecefit.LevelLimits.MaxPieces)
        {
            Log.Error($"[LevelData] ParseLevelFile | {Id} has {root["polygons"].Count} pieces, more than the {Vorn.Piecefit.LevelLimits.MaxPieces} a level may have; it reads as a level without pieces");
            root = JSONNode.None;
        }
        if (!root.Exists)
        {
            timestamp = string.Empty;
            gridSize = 0;
            return;
        }

        timestamp = root["timestamp"].Value;
        gridSize = root["grid_size"].AsInt;
        foreach (var polygonNode in root["polygons"].Children)
        {
            var polygon = new PolygonData();
            ParsePolygonBounds(polygon, polygonNode["bounds"]);
            ParsePolygonTriangles(polygon, polygonNode["triangle_points"]);
            if (polygon.gridBounds.Width == 0f || polygon.gridBounds.Height == 0f) continue;
            polygonDatas.Add(polygon);
        }
    }

    private static void ParsePolygonBounds(PolygonData polygon, JSONNode bounds) =>
        polygon.gridBounds = new Rect(bounds[0].AsFloat, bounds[1].AsFloat, bounds[2].AsFloat, bounds[3].AsFloat);

    private static void ParsePolygonTriangles(PolygonData polygon, JSONNode points)
    {
        // A count that is not a multiple of six still makes a last triangle, its missing numbers reading as 0.
        for (var i = 0; i < points.Count; i += 6)
        {
            polygon.AddTriangle(new TriangleData(
                new Vector2(points[i].AsFloat, points[i + 1].AsFloat),
                new Vector2(points[i + 2].AsFloat, points[i + 3].AsFloat),
                new Vector2(points[i + 4].AsFloat, points[i + 5].AsFloat)));
        }
    }
}
