/*
 * Checks the geometry that UILine builds, along with CellPos equality, ColorUtils colour distance
 * and the spawn rhythm of ObjectSpawner. The line tests go through Mesh, which builds a fresh line
 * and returns its mesh, and judge it by vertex counts: a quad adds 4 vertices and each triangle of
 * a cap or join adds 3 of its own. Tests that create elements open a HeadlessScene first.
 */
using System.Numerics;
using Engine;
using Vorn;

namespace Piecefit.Tests.Kit.UI.Widgets;

public class LineAndUtilityTests
{
    /// <summary>
    /// Builds the line inside the caller's scene, so a HeadlessScene must be open. Thickness 2 puts
    /// the edges 1 unit either side of the path.
    /// </summary>
    private static MeshData Mesh(int roundness, params Vector2[] points)
    {
        var line = new Element("line").AddComponent<UILine>();
        line.thickness = 2f;
        line.lineRoundness = roundness;
        line.SetPoints(points);
        return line.GetMesh();
    }

    [Fact]
    public void RepeatedPointsAreDroppedAndASingleDistinctPointDrawsNothing()
    {
        using var scene = new HeadlessScene(540, 960);
        var player = scene.Player;
        var line = new Element("line").AddComponent<UILine>();
        line.SetPoints(new[] { Vector2.Zero, Vector2.Zero, new Vector2(10, 0) });
        Assert.Equal(2, line.LinePoints.Count);
        // Two equal points collapse to one, which has no direction to draw along, so not even caps
        // appear.
        Assert.Equal(0, Mesh(4, Vector2.Zero, Vector2.Zero).VertexCount);
    }

    [Theory]
    // A straight segment: one quad plus two caps of four triangles.
    [InlineData(4, 0, 4 + 2 * 12)]
    // Three collinear points: two quads and no join.
    [InlineData(4, 1, 8 + 2 * 12)]
    // Doubling back: a half-disc join at the turn.
    [InlineData(4, 2, 8 + 3 * 12)]
    // Without roundness: square ends and open corners, quads only.
    [InlineData(0, 2, 8)]
    public void CapsAndJoinsFollowTheShape(int roundness, int shape, int vertices)
    {
        using var scene = new HeadlessScene(540, 960);
        var player = scene.Player;
        // Shape 2 comes back almost onto its start, a turn of nearly 180 degrees. With roundness 4
        // that gives 2 quads, 2 caps and 1 join: 8 + 3 × 12 = 44 vertices.
        var points = shape switch
        {
            0 => new[] { Vector2.Zero, new Vector2(10, 0) },
            1 => new[] { Vector2.Zero, new Vector2(10, 0), new Vector2(20, 0) },
            _ => new[] { Vector2.Zero, new Vector2(10, 0), new Vector2(0, 0.0001f) },
        };
        Assert.Equal(vertices, Mesh(roundness, points).VertexCount);
    }

    [Fact]
    public void ALeftTurnJoinFillsTheOuterCorner()
    {
        using var scene = new HeadlessScene(540, 960);
        var player = scene.Player;
        var mesh = Mesh(3, Vector2.Zero, new Vector2(10, 0), new Vector2(10, 10));
        // Quads 8 + caps 2 × 9 + a join of 3 triangles about the corner (10, 0).
        Assert.Equal(8 + 18 + 9, mesh.VertexCount);
        // Skips the start cap (9) and both quads (4 + 4), so the join is expected at positions 17
        // to 25, ahead of the end cap. Changing the order in which parts are emitted breaks this
        // slice.
        var join = mesh.Positions.Skip(9 + 4 + 4).Take(9).ToList();
        Assert.All(join, p => Assert.True(p.X >= 10f - 1e-3f && p.Y <= 1e-3f, $"join vertex {p} lies outside the turn"));
    }

    [Fact]
    public void CellsCompareByCoordinatesAndPrintPlainly()
    {
        var c = new CellPos(3, -1);
        Assert.Equal("[3,-1]", c.ToString());
        Assert.Equal(c, c.Copy());
        Assert.NotSame(c, c.Copy());
        Assert.NotEqual(c, new CellPos(3, 1));
        Assert.False(c.Equals((object)"[3,-1]"));
    }

    [Fact]
    public void ColourDifferenceIsCie76()
    {
        Assert.Equal(100f, ColorUtils.GetColorDiff(Color.White, Color.Black), 1);
        // The colours differ in alpha alone, so a zero distance shows that alpha is not counted.
        Assert.Equal(0f, ColorUtils.GetColorDiff(new Color(0.3f, 0.6f, 0.1f), new Color(0.3f, 0.6f, 0.1f, 0.2f)), 4);
        ColorUtils.RGBToLAB(new Color(1, 0, 0), out var l, out var a, out var b);
        Assert.Equal(53.24f, l, 1);
        Assert.Equal(80.09f, a, 0);
        Assert.Equal(67.20f, b, 0);
    }

    [Fact]
    public void ASpawnerWithoutARateSpawnsEveryFrame()
    {
        using var scene = new HeadlessScene(540, 960);
        var player = scene.Player;
        var root = new Element("root");
        // The root stays inactive until template and rate are set, so the spawner does not run
        // half configured.
        root.SetActive(false);
        var template = Element.CreateTemplate("spawn");
        var spawnTemplate = template.AddComponent<CountingSpawn>();
        var spawner = root.AddComponent<ObjectSpawner>();
        spawner.spawnObjectTemplate = spawnTemplate;
        spawner.spawnRate = 0f;
        root.SetActive(true);
        // Reset after activation, so the count covers just the five frames stepped next.
        CountingSpawn.Count = 0;
        player.StepFrames(5);
        Assert.Equal(5, CountingSpawn.Count);
    }

    private sealed class CountingSpawn : SpawnObject
    {
        /// <summary>
        /// Static because every spawn is its own instance, while the test needs one total.
        /// </summary>
        public static int Count;
        public override void Spawned()
        {
            Count++;
            Die();
        }
    }
}
