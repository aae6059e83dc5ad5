using System.Numerics;
using Engine;
using Vorn;
using Vorn.Piecefit;

namespace Piecefit.Tests.Game.Board;

public class PieceDrawingTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(4, 6)]
    public void GridLinesAreInnerBarsOnly(int gridSize, int bars)
    {
        using var scene = new HeadlessScene(540, 960);
        var player = scene.Player;
        var e = new Element("grid");
        e.SetSize(new Vector2(400, 400));
        var grid = e.AddComponent<GridImage>();
        grid.Thickness = 4;
        grid.GridSize = gridSize;
        var mesh = grid.GetMesh();
        Assert.Equal(bars * 4, mesh.VertexCount);
        Assert.Equal(bars * 6, mesh.Indices.Count);
        if (gridSize != 4) return;
        // Centre pivot: lines at -100, 0 and 100, never on the border at ±200.
        var xs = mesh.Positions.Where(p => p.Y == -200f).Select(p => p.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { -102f, -98f, -2f, 2f, 98f, 102f }, xs);
    }

    private static PolygonData Square(float x, float y, float side)
    {
        var d = new PolygonData { gridBounds = new Rect(x, y, side, side) };
        d.AddTriangle(new TriangleData(Vector2.Zero, new Vector2(side, 0), new Vector2(side, side)));
        d.AddTriangle(new TriangleData(Vector2.Zero, new Vector2(side, side), new Vector2(0, side)));
        return d;
    }

    [Fact]
    public void TextureCoordinatesAreThoseOfThePiecesSolutionPlaceOnTheBoard()
    {
        using var scene = new HeadlessScene(540, 960);
        var player = scene.Player;
        var e = new Element("piece");
        var image = e.AddComponent<PolygonImage>();
        image.GenerateGradientTexture((Color.Red, Color.Blue));
        // A 2 × 2 piece at (2, 0) on a 4 × 4 board drawn 400 wide: the lower-right quarter of the texture.
        image.Setup(Square(2, 0, 2), 100f, 400f);
        Assert.Equal(new Vector2(200, 200), e.SizeDelta);
        var mesh = image.GetMesh();
        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal(new Vector2(-100, -100), mesh.Positions[0]);
        Assert.Equal(new Vector2(0.5f, 0f), mesh.Uvs[0]);
        Assert.Equal(new Vector2(1f, 0.5f), mesh.Uvs[2]);
    }

    [Fact]
    public void GradientRunsFromTopLeftToBottomRightAndIsReleasedWithTheImage()
    {
        using var scene = new HeadlessScene(540, 960);
        var player = scene.Player;
        var e = new Element("piece");
        var image = e.AddComponent<PolygonImage>();
        image.GenerateGradientTexture((Color.Red, Color.Blue));
        var tex = image.gradientTexture!;
        Assert.Equal((256, 256), (tex.Width, tex.Height));
        Assert.Equal(Color32.From(Color.Red), tex.GetPixel(0, 255));
        Assert.Equal(Color32.From(Color.Blue), tex.GetPixel(255, 0));
        image.GenerateGradientTexture((Color.White, Color.Black));
        Assert.True(tex.IsReleased);
        var second = image.gradientTexture!;
        EngineObject.Destroy(e);
        player.StepFrames(1);
        Assert.True(second.IsReleased);
    }
}
