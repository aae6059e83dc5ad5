using System.Numerics;

namespace Engine;

/// <summary>
/// Root of a drawn tree. It sizes its element to the screen divided by the scale factor, so layout is
/// done in reference units: the scale factor makes the reference resolution fit the screen, weighing width
/// against height by <see cref="MatchWidthOrHeight"/> (0 = width, 1 = height). Canvases with a higher
/// <see cref="SortOrder"/> draw above the others and receive pointers first.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 _referenceResolution = new(1080, 1920);
    private float _matchWidthOrHeight = 0.5f;

    /// <summary>The design resolution layout is written for; a change refits the canvas at once.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = value;
            RefitIfAwake();
        }
    }

    /// <summary>0 matches the width, 1 the height, values between blend logarithmically; a change refits at once.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            _matchWidthOrHeight = value;
            RefitIfAwake();
        }
    }

    /// <summary>Canvases draw in ascending sort order.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per reference unit, as of the last layout step.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Computes the scale factor for a screen size.</summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        var logWidth = MathF.Log2(screen.X / reference.X);
        var logHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, Mathf.LerpUnclamped(logWidth, logHeight, Mathf.Clamp01(match)));
    }

    /// <summary>Fits the canvas to the screen as soon as it exists.</summary>
    protected internal override void Awake() => Fit();

    // Code that configures a canvas right after adding it reads the children's rectangles in the same
    // frame (start hooks, layout built in code); waiting for the layout step would hand them stale sizes.
    private void RefitIfAwake()
    {
        if (Awoken && !IsDestroyed) Fit();
    }

    /// <summary>Sizes the root element to the screen; runs in the layout step of every frame.</summary>
    internal void Fit()
    {
        if (Element.Parent is not null) return;
        var screen = new Vector2(Screen.Width, Screen.Height);
        ScaleFactor = ComputeScaleFactor(screen, ReferenceResolution, MatchWidthOrHeight);
        var e = Element;
        e.AnchorMin = Vector2.Zero;
        e.AnchorMax = Vector2.Zero;
        e.Pivot = Vector2.Zero;
        e.AnchoredPosition = Vector2.Zero;
        e.LocalRotation = 0;
        e.LocalScale = new Vector2(ScaleFactor, ScaleFactor);
        e.SizeDelta = screen / ScaleFactor;
    }

    /// <summary>Root elements of the loaded scenes in draw order: by canvas sort order, then scene order.</summary>
    public static List<Element> RootsInDrawOrder()
    {
        var roots = new List<(Element e, int order, int seq)>();
        var seq = 0;
        foreach (var scene in World.Current.Scenes.Loaded)
            foreach (var root in scene.RootList)
                roots.Add((root, root.GetComponent<Canvas>()?.SortOrder ?? 0, seq++));
        roots.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq));
        return roots.Select(r => r.e).ToList();
    }
}
