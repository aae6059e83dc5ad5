/*
 * Checks the meshes and textures behind the board: GridImage's lines and PolygonImage's piece
 * shape, texture coordinates and gradient. The geometry cases set up a component and read its mesh
 * directly. The texture cases follow ownership: images with equal gradient and pattern hold one
 * shared texture, which is released when its last holder is destroyed or switches to another
 * gradient. Destruction takes effect during a frame, so the player is stepped before a release is
 * checked.
 */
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
        // A grid of n cells has n − 1 inner lines in each direction, so 4 cells give 2 × 3 = 6
        // bars. Each bar is a quad of 4 vertices and 6 indices.
        Assert.Equal(bars * 4, mesh.VertexCount);
        Assert.Equal(bars * 6, mesh.Indices.Count);
        if (gridSize != 4) return;
        // Centre pivot: lines at -100, 0 and 100, never on the border at ±200.
        var xs = mesh.Positions.Where(p => p.Y == -200f).Select(p => p.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { -102f, -98f, -2f, 2f, 98f, 102f }, xs);
    }

    /// <summary>
    /// The corner order matters to the mesh checks: vertex 0 is the lower-left corner and vertex 2
    /// the upper-right one.
    /// </summary>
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
        // The two triangles do not share vertices, which gives 6 and not 4.
        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal(new Vector2(-100, -100), mesh.Positions[0]);
        // Texture coordinates are the board position divided by the board size. The lower-left
        // corner lies at 2 × 100 = 200 of 400, so u is 0.5; the opposite corner at (400, 200)
        // gives (1, 0.5).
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
        // Pixel rows count from the bottom, so (0, 255) is the top-left corner.
        Assert.Equal(Color32.From(Color.Red), tex.GetPixel(0, 255));
        Assert.Equal(Color32.From(Color.Blue), tex.GetPixel(255, 0));
        // This image is the only holder of the first texture, so changing its gradient releases it
        // at once, with no frame in between.
        image.GenerateGradientTexture((Color.White, Color.Black));
        Assert.True(tex.IsReleased);
        var second = image.gradientTexture!;
        EngineObject.Destroy(e);
        player.StepFrames(1);
        Assert.True(second.IsReleased);
    }

    [Fact]
    public void PiecesOfOneGradientAndPatternShareOneTextureUntilTheLastIsGone()
    {
        using var scene = new HeadlessScene(540, 960);
        var player = scene.Player;
        PolygonImage Piece(string name, (Color, Color) gradient, int pattern)
        {
            var image = new Element(name).AddComponent<PolygonImage>();
            // The outline pattern is set before the texture is generated because it is part of
            // what the texture contains. The pieces with pattern −1 are the plain ones.
            image.SetOutline(pattern >= 0, pattern);
            image.GenerateGradientTexture(gradient);
            return image;
        }
        var a = Piece("a", (Color.Red, Color.Blue), -1);
        var b = Piece("b", (Color.Red, Color.Blue), -1);
        var striped = Piece("striped", (Color.Red, Color.Blue), 1);
        var green = Piece("green", (Color.Green, Color.Blue), -1);
        var shared = a.gradientTexture!;
        Assert.Same(shared, b.gradientTexture);
        Assert.NotSame(shared, striped.gradientTexture);
        Assert.NotSame(shared, green.gradientTexture);
        // The pattern is in the texels, so the striped texture is not the plain one.
        Assert.NotEqual(shared.Pixels, striped.gradientTexture!.Pixels);

        // A copy, as the piece pool makes them, holds a share of its own.
        var copy = Element.Instantiate(b);
        Assert.Same(shared, copy.gradientTexture);
        foreach (var gone in new[] { a, b })
        {
            EngineObject.Destroy(gone.Element);
            player.StepFrames(1);
            Assert.False(shared.IsReleased);
        }
        EngineObject.Destroy(copy.Element);
        player.StepFrames(1);
        Assert.True(shared.IsReleased);
        Assert.False(striped.gradientTexture!.IsReleased);

        // Made again for the next piece that wants it, with the same texels.
        var again = Piece("again", (Color.Red, Color.Blue), -1);
        Assert.NotSame(shared, again.gradientTexture);
        Assert.Equal(shared.Pixels, again.gradientTexture!.Pixels);
    }
}
