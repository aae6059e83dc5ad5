/*
 * Assembles the home screen under a layer and returns its MainScreen component. Build makes the
 * screen element, and BuildLogo covers a square board with tiles through Tile, which turns cell
 * coordinates into positions and takes each fill from DiagonalGradient. No state is kept, so each
 * Build makes new elements and textures.
 */
using System.Numerics;
using Engine;

namespace Vorn.Piecefit;

/// <summary>The home screen: a little solved board as the logo, the title and the play button.</summary>
public static class MainScreenBuilder
{
    public static MainScreen Build(Element layer)
    {
        var e = Ui.Fill(layer, "main");
        var screen = e.AddComponent<MainScreen>();
        screen.id = ScreenManager.HOME_SCREEN;
        Transitions.Fade(screen);

        BuildLogo(e);
        Ui.Label(Ui.Centre(e, "title", new Vector2(0, 90), new Vector2(1000, 170)), "Piecefit", 150, SceneStyle.Ink, TextAnchor.MiddleCenter, true);
        Ui.Label(Ui.Centre(e, "tagline", new Vector2(0, -10), new Vector2(1000, 60)), "Fill the board with every piece", 42, SceneStyle.Muted);

        // The manager is looked up at the click, not while building; without one the click does
        // nothing.
        Ui.Button(e, "play_button", new Vector2(0.5f, 0.5f), new Vector2(0, -300), new Vector2(560, 170), SceneStyle.Primary, "PLAY", 72,
            () => ScreenManager.Instance?.Show(ScreenManager.BUNDLES_SCREEN));
        return screen;
    }

    // Four pieces of a solved 3 x 3 board, in the pieces' own gradients, one lifted out with its shadow.
    private static void BuildLogo(Element screen)
    {
        var board = Ui.Centre(screen, "logo", new Vector2(0, 470), new Vector2(420, 420));
        Ui.Paint(board, SceneStyle.BoardFill, 36, shadow: true);
        var g = PieceGradients.Default;
        // Cells count from the lower left. Four two-cell tiles ring the centre cell and the lifted
        // tile belongs in it: 4 x 2 + 1 = 9 cells.
        Tile(board, new Vector2(0, 0), new Vector2(2, 1), g[3]);
        Tile(board, new Vector2(2, 0), new Vector2(1, 2), g[2]);
        Tile(board, new Vector2(0, 1), new Vector2(1, 2), g[0]);
        var lifted = Tile(board, new Vector2(1, 1), new Vector2(1, 1), g[5]);
        lifted.AnchoredPosition += new Vector2(34, 30);
        lifted.LocalRotation = -8f;
        Ui.AddShadow(lifted, 16, 30);
        Tile(board, new Vector2(1, 2), new Vector2(2, 1), g[1]);
    }

    private static Element Tile(Element board, Vector2 cell, Vector2 cells, (Color From, Color To) gradient)
    {
        // Three units and two margins make the board's 420, and 210 is half of it, moving the
        // origin from corner to centre. Cell (2, 0) with size (1, 2) gives x = 18 + 256 + 64 - 210
        // = 128 and y = 18 + 128 - 210 = -64.
        const float unit = 128f, inset = 6f, margin = 18f;
        var size = cells * unit - new Vector2(inset * 2, inset * 2);
        var centre = new Vector2(margin, margin) + cell * unit + cells * unit / 2f - new Vector2(210, 210);
        var tile = Ui.Centre(board, "tile", centre, size);
        var image = tile.AddComponent<Image>();
        image.Texture = DiagonalGradient(gradient);
        image.CornerRadius = 18;
        image.RaycastTarget = false;
        return tile;
    }

    private static Texture DiagonalGradient((Color From, Color To) gradient)
    {
        var tex = new Texture(32, 32, "logo_tile") { Filter = FilterMode.Bilinear, Wrap = WrapMode.Clamp };
        // Dividing by 31 puts the first and last pixels at exactly 0 and 1, so the gradient
        // reaches both ends.
        for (var y = 0; y < 32; y++)
            for (var x = 0; x < 32; x++)
                tex.SetPixel(x, y, PieceGradients.ColorAt(gradient, x / 31f, y / 31f));
        tex.Apply();
        return tex;
    }
}
