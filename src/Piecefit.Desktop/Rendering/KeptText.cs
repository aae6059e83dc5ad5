using System.Numerics;
using Engine;

namespace Piecefit.Desktop.Rendering;

/// <summary>
/// A text's glyph quads as last drawn one way (itself, or one blur tap of its shadow): the window-space
/// vertices, the laid-out font size and atlas, and every input the layout and the quads came from.
/// </summary>
internal sealed class KeptText
{
    private string? _value;
    private Rect _rect;
    private float _fontSize;
    private float _minFontSize;
    private TextAnchor _alignment;
    private TextOverflow _overflow;
    private string? _font;
    private float _lineSpacing;
    private Matrix3x2 _transform;
    private Color32 _colour;
    private Vector2 _offset;
    private Letterbox _box;
    private bool _valid;

    /// <summary>The font size the layout settled on.</summary>
    public float LaidOutSize { get; private set; }

    /// <summary>The atlas texture the quads sample.</summary>
    public uint Atlas { get; private set; }

    /// <summary>The vertices, <see cref="Count"/> of them.</summary>
    public WindowVertex[] Vertices { get; private set; } = new WindowVertex[64];

    /// <summary>How many vertices are kept.</summary>
    public int Count { get; private set; }

    /// <summary>True when the text, its place and its colour are what the kept quads were made from.</summary>
    public bool Matches(Text text, Rect rect, in Matrix3x2 transform, Color32 colour, Vector2 offset, in Letterbox box) =>
        _valid && string.Equals(text.Value, _value, StringComparison.Ordinal)
        && rect == _rect && text.FontSize.Equals(_fontSize) && text.MinFontSize.Equals(_minFontSize) && text.Alignment == _alignment
        && text.Overflow == _overflow && string.Equals(text.Font, _font, StringComparison.Ordinal) && text.LineSpacing.Equals(_lineSpacing)
        && transform == _transform && colour == _colour && offset == _offset && box == _box;

    /// <summary>Records the inputs and the layout the next quads are made from, and forgets the old ones.</summary>
    public void Reset(Text text, Rect rect, in Matrix3x2 transform, Color32 colour, Vector2 offset, in Letterbox box, float laidOutSize, uint atlas)
    {
        (_value, _rect, _fontSize, _minFontSize, _alignment, _overflow, _font, _lineSpacing) =
            (text.Value, rect, text.FontSize, text.MinFontSize, text.Alignment, text.Overflow, text.Font, text.LineSpacing);
        (_transform, _colour, _offset, _box, LaidOutSize, Atlas) = (transform, colour, offset, box, laidOutSize, atlas);
        Count = 0;
        _valid = true;
    }

    /// <summary>Makes the entry match nothing.</summary>
    public void Invalidate() => _valid = false;

    /// <summary>Appends one vertex.</summary>
    public void Add(float x, float y, float u, float v, Color32 c)
    {
        if (Count == Vertices.Length)
        {
            var bigger = new WindowVertex[Count * 2];
            Array.Copy(Vertices, bigger, Count);
            Vertices = bigger;
        }
        Vertices[Count++] = new WindowVertex(x, y, u, v, c);
    }
}
