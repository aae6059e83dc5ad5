namespace Engine;

/// <summary>How text that is wider than its rectangle is laid out.</summary>
public enum TextOverflow
{
    /// <summary>Lines break at spaces to fit the width.</summary>
    Wrap,

    /// <summary>Lines run past the rectangle.</summary>
    Overflow,

    /// <summary>The font size shrinks until the text fits (never below <see cref="Text.MinFontSize"/>).</summary>
    Shrink,
}

/// <summary>A run of text drawn with the shipped font; the renderer lays out the glyphs.</summary>
public class Text : Graphic, ILayoutElement
{
    private string _value = string.Empty;

    /// <summary>The text shown; "\n" breaks lines.</summary>
    public string Value
    {
        get => _value;
        set
        {
            var text = value ?? string.Empty;
            if (text == _value) return;
            _value = text;
            SetVerticesDirty();
            if (ElementOrNull is { } e && World.HasCurrent) World.Current.Layout.MarkForRebuild(e);
        }
    }

    /// <summary>Font size in local units (the height of one line before line spacing).</summary>
    public float FontSize { get; set; } = 32f;

    /// <summary>The smallest size <see cref="TextOverflow.Shrink"/> goes down to.</summary>
    public float MinFontSize { get; set; } = 10f;

    /// <summary>Placement inside the rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>What happens to text wider than the rectangle.</summary>
    public TextOverflow Overflow { get; set; } = TextOverflow.Wrap;

    /// <summary>Name of the font resource; null for the default font.</summary>
    public string? Font { get; set; }

    /// <summary>Multiplier of the line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Text has no triangles of its own: the renderer draws glyphs.</summary>
    protected override void PopulateMesh(MeshData mesh, Rect rect) { }

    /// <summary>Width of the text in local units, on one line per "\n".</summary>
    public float PreferredWidth =>
        _value.Split('\n').Select(line => TextMetrics.Current.MeasureWidth(line, FontSize, Font)).DefaultIfEmpty(0).Max();

    /// <summary>Height of the text in local units when wrapped to the current width.</summary>
    public float PreferredHeight =>
        TextLayout.WrapLines(_value, Overflow == TextOverflow.Wrap ? Element.Rect.Width : float.PositiveInfinity, FontSize, Font).Count
        * FontSize * LineSpacing;

    void ILayoutElement.CalculateLayoutInputHorizontal() { }

    void ILayoutElement.CalculateLayoutInputVertical() { }

    float ILayoutElement.MinWidth => 0;

    float ILayoutElement.FlexibleWidth => -1;

    float ILayoutElement.MinHeight => 0;

    float ILayoutElement.FlexibleHeight => -1;

    int ILayoutElement.LayoutPriority => 0;
}
