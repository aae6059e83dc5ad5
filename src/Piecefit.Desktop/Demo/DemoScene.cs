/*
 * Builds a one-screen showcase in code for DemoBootstrap, which registers Build as the demo
 * scene's builder and then loads that scene. Build makes the canvas root and background, then
 * passes the root to one builder per band of the screen, from the images near the top to the
 * scrolling list near the bottom. Those builders use Place for position, AddText and AddShadow for
 * looks, and StarPoints with SetPolygon for mesh geometry. The status text is handed to
 * DemoDirector, and the button calls that director's ShowDialog, so the outcome of a dialog ends
 * up in the status line.
 */
using System.Numerics;
using Piecefit.Engine;

namespace Piecefit.Desktop.Demo;

/// <summary>
/// A scene that shows every drawable the engine has: solid, rounded and textured images, a partly
/// filled bar, texts in several sizes and alignments, textured custom meshes, drop shadows, a
/// visibility group at half alpha, a masked list that scrolls by drag, a button and a dialog.
/// Layout is in the canvas's reference units (1080 × 1920), positions from the lower-left corner.
/// </summary>
internal static class DemoScene
{
    private const string Bold = "fonts/DejaVuSans-Bold";

    private static readonly Color Background = Color.Hex("#1B1F2A");
    private static readonly Color Ink = Color.Hex("#F3F5FA");
    private static readonly Color Muted = Color.Hex("#9AA3B8");

    /// <summary>Builds the scene into the active scene.</summary>
    public static void Build()
    {
        var root = new Element("DemoCanvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.MatchWidthOrHeight = 0.5f;

        // Made before the root's other children so that this full-screen opaque image lies behind
        // them.
        var bg = new Element("Background", root);
        bg.Stretch();
        bg.AddComponent<Image>().Color = Background;

        AddText(root, "Title", "Piecefit", 540, 1810, 1000, 120, 96, Ink, TextAnchor.MiddleCenter, Bold);
        AddText(root, "Subtitle", "Every drawable of the engine, drawn by the desktop host", 540, 1718, 1000, 50, 32, Muted, TextAnchor.MiddleCenter);

        BuildImages(root);
        BuildMeshes(root);
        BuildBar(root);
        BuildTexts(root);
        BuildList(root);

        var status = AddText(root, "Status", "Drag the list; Esc is the back key", 540, 48, 1000, 50, 30, Muted, TextAnchor.MiddleCenter);
        // The director writes dialog results and back presses to this text; with Status left null
        // it would still run but report nothing.
        var director = root.AddComponent<DemoDirector>();
        director.Status = status;

        var button = Place(root, "DialogButton", 540, 150, 600, 124);
        var buttonImage = button.AddComponent<Image>();
        buttonImage.Color = Color.Hex("#2F74F2");
        buttonImage.CornerRadius = 62f;
        AddShadow(button, 0.4f, new Vector2(0, -10), 26);
        var click = button.AddComponent<AudioSource>();
        click.ClipName = "sounds/button_click";
        var demoButton = button.AddComponent<Button>();
        demoButton.OnClick.AddListener(click.Play);
        demoButton.OnClick.AddListener(director.ShowDialog);
        var label = AddText(button, "Label", "Show a dialog", 0, 0, 560, 100, 44, Color.White, TextAnchor.MiddleCenter, Bold);
        // AddText anchors to the parent's lower-left corner, which would centre the label on the
        // button's corner. Moving both anchors to the middle, with a zero offset, centres it on
        // the button itself.
        label.Element.AnchorMin = label.Element.AnchorMax = new Vector2(0.5f, 0.5f);
        label.Element.AnchoredPosition = Vector2.Zero;
        label.RaycastTarget = false;
    }

    private static void BuildImages(Element root)
    {
        var solid = Place(root, "Solid", 150, 1530, 180, 180);
        solid.AddComponent<Image>().Color = Color.Hex("#F2643A");
        // Softness 0 gives this shadow a hard edge, in contrast with the blurred ones at 30 and 18
        // beside it.
        AddShadow(solid, 0.55f, new Vector2(12, -12), 0);

        var rounded = Place(root, "Rounded", 400, 1530, 210, 180);
        var r = rounded.AddComponent<Image>();
        r.Color = Color.Hex("#25C2A0");
        r.CornerRadius = 48;
        AddShadow(rounded, 0.5f, new Vector2(0, -14), 30);

        var textured = Place(root, "Textured", 660, 1530, 170, 170);
        textured.LocalRotation = 12;
        textured.AddComponent<Image>().Texture = DemoTextures.Checker(Color.Hex("#F7F2E8"), Color.Hex("#3D4A6B"));
        AddShadow(textured, 0.5f, new Vector2(8, -12), 18);

        var group = Place(root, "HalfAlpha", 915, 1530, 200, 180);
        // The group's alpha covers the element's image and its child text together, so the two
        // colours set below stay opaque in themselves.
        group.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var g = group.AddComponent<Image>();
        g.Color = Color.Hex("#F5C542");
        g.CornerRadius = 24;
        var gt = AddText(group, "Alpha", "alpha\n50%", 0, 0, 200, 180, 40, Color.Hex("#1B1F2A"), TextAnchor.MiddleCenter, Bold);
        gt.Element.AnchorMin = gt.Element.AnchorMax = new Vector2(0.5f, 0.5f);
        gt.Element.AnchoredPosition = Vector2.Zero;
    }

    private static void BuildMeshes(Element root)
    {
        var star = Place(root, "Star", 190, 1260, 260, 260);
        var starMesh = star.AddComponent<MeshImage>();
        // Ten spikes give 20 outline points that alternate between radius 130 and 62. The outer
        // radius is half the element's 260 units, so the star reaches from the bottom of its box
        // to the top.
        SetPolygon(starMesh, StarPoints(10, 130, 62));
        starMesh.Texture = DemoTextures.Ramp(Color.Hex("#FF5F6D"), Color.Hex("#FFC371"));
        AddShadow(star, 0.5f, new Vector2(8, -14), 16);

        // A piece as the board draws them: grid cells merged into one polygon, here an L of four cells.
        var piece = Place(root, "Piece", 540, 1255, 240, 240);
        piece.LocalRotation = -8;
        var pieceMesh = piece.AddComponent<MeshImage>();
        // Six corners in counter-clockwise order from the L's outer corner: a 240 × 80 foot with
        // an 80 × 160 upright on its left end. SetPolygon's fixed index list depends on this start
        // and order.
        SetPolygon(pieceMesh, new[]
        {
            new Vector2(-120, -120), new Vector2(120, -120), new Vector2(120, -40), new Vector2(-40, -40),
            new Vector2(-40, 120), new Vector2(-120, 120),
        }, concaveL: true);
        pieceMesh.Texture = DemoTextures.Ramp(Color.Hex("#4E65FF"), Color.Hex("#92EFFD"));
        AddShadow(piece, 0.5f, new Vector2(10, -14), 16);

        var hex = Place(root, "Hexagon", 880, 1260, 240, 240);
        var hexMesh = hex.AddComponent<MeshImage>();
        // Equal radii turn the star into a regular polygon: 3 spikes give 6 points, all 120 units
        // from the centre.
        SetPolygon(hexMesh, StarPoints(3, 120, 120));
        hexMesh.Texture = DemoTextures.Checker(Color.Hex("#B388FF"), Color.Hex("#6A1B9A"));
        AddShadow(hex, 0.45f, new Vector2(0, -16), 24);
    }

    private static void BuildBar(Element root)
    {
        var track = Place(root, "BarTrack", 540, 1065, 960, 44);
        var t = track.AddComponent<Image>();
        t.Color = Color.Hex("#2C3242");
        t.CornerRadius = 22;
        var fill = new Element("BarFill", track);
        // The fill element spans the whole track; FillAmount alone limits how much is drawn, here
        // 0.65 × 960 = 624 units.
        fill.Stretch();
        var f = fill.AddComponent<Image>();
        f.Color = Color.Hex("#5BD46A");
        f.CornerRadius = 22;
        f.FillAmount = 0.65f;
        // The label is fixed text, so it has to be changed together with FillAmount. It uses the
        // track's rectangle but is a child of the root.
        AddText(root, "BarLabel", "65%", 540, 1065, 960, 44, 30, Ink, TextAnchor.MiddleCenter, Bold);
    }

    private static void BuildTexts(Element root)
    {
        AddText(root, "Small", "Left, 26 units: the quick brown fox jumps over the lazy dog and wraps onto a second line.",
            540, 965, 960, 80, 26, Ink, TextAnchor.UpperLeft);
        AddText(root, "Medium", "Centre, 40: ★ Ünïcödé – “quotes” €5", 540, 880, 960, 56, 40, Color.Hex("#FFD166"), TextAnchor.MiddleCenter);
        AddText(root, "Large", "Right, 64", 540, 805, 960, 80, 64, Color.Hex("#7BDFF2"), TextAnchor.MiddleRight, Bold);
    }

    private static void BuildList(Element root)
    {
        const int rows = 14;
        const float rowHeight = 104;
        const float gap = 14;

        var viewport = Place(root, "ListViewport", 540, 470, 960, 500);
        var vi = viewport.AddComponent<Image>();
        vi.Color = Color.Hex("#12151D");
        viewport.AddComponent<RectMask>();

        var content = new Element("ListContent", viewport);
        // Anchors on the viewport's top edge and a top pivot make the offset count from that edge:
        // at Y 0 the list is at its start, and a larger Y moves the content up.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // 14 rows × 118 plus one closing gap give 1666 units, of which 1166 lie outside the
        // 500-unit viewport. The zero width adds nothing to the width the anchors already span.
        content.SizeDelta = new Vector2(0, rows * (rowHeight + gap) + gap);
        content.AnchoredPosition = new Vector2(0, 60); // start scrolled so the mask visibly cuts the first row
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Vertical = true;

        for (var i = 0; i < rows; i++)
        {
            var row = new Element($"Row{i + 1}", content);
            row.AnchorMin = new Vector2(0, 1);
            row.AnchorMax = new Vector2(1, 1);
            row.Pivot = new Vector2(0.5f, 1);
            // The negative width takes 32 units off the stretched width, so 960 becomes 928 with a
            // margin of 16 on each side.
            row.SizeDelta = new Vector2(-32, rowHeight);
            // Row tops step down by 118 from -14: the second is at -132 and the last at -1548.
            // That last row ends at -1652, leaving the closing gap of 14. The step must stay the
            // same as in the content height.
            row.AnchoredPosition = new Vector2(0, -gap - i * (rowHeight + gap));
            var img = row.AddComponent<Image>();
            img.Color = i % 2 == 0 ? Color.Hex("#2A3145") : Color.Hex("#323B52");
            img.CornerRadius = 20;

            var name = new Element("Name", row);
            name.Stretch(32, 0, 300, 0);
            var nt = name.AddComponent<Text>();
            nt.Value = $"Level {i + 1}";
            nt.FontSize = 40;
            nt.Color = Ink;
            nt.Alignment = TextAnchor.MiddleLeft;
            nt.RaycastTarget = false;

            var stars = new Element("Stars", row);
            stars.Stretch(600, 0, 32, 0);
            var st = stars.AddComponent<Text>();
            // Filled stars cycle through 0 to 3 and hollow ones make up the rest, so the text
            // keeps three characters: i = 6 gives ★★☆.
            st.Value = new string('★', i % 4) + new string('☆', 3 - i % 4);
            st.FontSize = 44;
            st.Color = Color.Hex("#FFD166");
            st.Alignment = TextAnchor.MiddleRight;
            st.RaycastTarget = false;
        }
    }

    /// <summary>
    /// Creates a child whose centre is at (x, y) from the parent's lower-left corner. Because both
    /// anchors share one point, w and h are its full size: "Solid" at (150, 1530) with 180 × 180
    /// covers x 60 to 240 and y 1440 to 1620.
    /// </summary>
    private static Element Place(Element parent, string name, float x, float y, float w, float h)
    {
        var e = new Element(name, parent);
        e.AnchorMin = e.AnchorMax = Vector2.Zero;
        e.Pivot = new Vector2(0.5f, 0.5f);
        e.AnchoredPosition = new Vector2(x, y);
        e.SizeDelta = new Vector2(w, h);
        return e;
    }

    /// <summary>
    /// Adds a text in a box positioned by Place and returns it, so that callers can re-anchor it or
    /// keep it for later changes. It is not a raycast target, so a label does not take the pointer
    /// from the button or list under it.
    /// </summary>
    private static Text AddText(Element parent, string name, string value, float x, float y, float w, float h, float size,
        Color color, TextAnchor alignment, string? font = null)
    {
        var t = Place(parent, name, x, y, w, h).AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        t.Font = font;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// The shadow is black and its strength comes from alpha alone. Y grows upwards, so a negative
    /// distance.Y drops it below the element.
    /// </summary>
    private static void AddShadow(Element e, float alpha, Vector2 distance, float softness)
    {
        var s = e.AddComponent<Shadow>();
        s.EffectColor = new Color(0, 0, 0, alpha);
        s.EffectDistance = distance;
        s.Softness = softness;
    }

    /// <summary>
    /// Returns spikes × 2 points around the origin, counter-clockwise from the top, with even
    /// indices on the outer radius and odd ones on the inner. The spike count must be above zero.
    /// </summary>
    private static Vector2[] StarPoints(int spikes, float outer, float inner)
    {
        var points = new Vector2[spikes * 2];
        for (var i = 0; i < points.Length; i++)
        {
            // Half a turn divided by the spike count separates neighbours. With 10 spikes that is
            // 18°, so point 0 is (0, 130) and point 1, at 108° and radius 62, is about (-19, 59).
            var a = MathF.PI / 2 + i * MathF.PI / spikes;
            var radius = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return points;
    }

    // Star-shaped polygons are fanned from their centre; the L piece is cut into two rectangles.
    private static void SetPolygon(MeshImage mesh, Vector2[] outline, bool concaveL = false)
    {
        var positions = new List<Vector2>();
        var indices = new List<int>();
        if (concaveL)
        {
            positions.AddRange(outline);
            // A fan from corner 0, valid because that corner sees the whole L. The pairs of
            // triangles form two trapezoids that meet on the line from corner 0 to the inner
            // corner 3. The indices fit an outline of exactly six points.
            indices.AddRange(new[] { 0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 5 });
        }
        else
        {
            // The centre takes index 0, which shifts outline point i to index 1 + i.
            positions.Add(Vector2.Zero);
            positions.AddRange(outline);
            // One triangle per edge; the modulo closes the ring. For 20 points the last triangle
            // is 0, 20, 1.
            for (var i = 0; i < outline.Length; i++) indices.AddRange(new[] { 0, 1 + i, 1 + (i + 1) % outline.Length });
        }
        var min = new Vector2(positions.Min(p => p.X), positions.Min(p => p.Y));
        var size = new Vector2(positions.Max(p => p.X), positions.Max(p => p.Y)) - min;
        // Stretches the texture over the outline's bounding box, from 0 to 1 on each axis. In the
        // L, the inner corner at -40 maps to 80 / 240, a third. The outline needs some width and
        // height, since both are divisors.
        var uvs = positions.Select(p => (p - min) / size).ToArray();
        mesh.SetTriangles(positions.ToArray(), uvs, indices.ToArray());
    }
}
