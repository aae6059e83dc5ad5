using System.Numerics;

namespace Engine;

/// <summary>
/// Base of everything drawn: a colour, a texture and triangles in local space, rebuilt only when the
/// rectangle or the graphic changed. Graphics with <see cref="RaycastTarget"/> receive pointer input.
/// </summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;
    private MeshData _mesh = new();
    private int _version;
    private int _builtVersion = -1;
    private Rect _builtRect;
    private int _meshStamp;

    /// <summary>Tint multiplied into every vertex colour.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Multiplier applied when drawing, for state feedback (a pressed button) that leaves <see cref="Color"/> alone.</summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>Whether pointer raycasts can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The texture the triangles sample; white for solid colour.</summary>
    public virtual Texture MainTexture => Texture.White;

    /// <summary>Marks the triangles as stale; they are rebuilt before the next draw.</summary>
    public void SetVerticesDirty() => _version++;

    /// <summary>The local-space triangles, rebuilt if stale.</summary>
    public MeshData GetMesh()
    {
        var rect = Element.Rect;
        if (_builtVersion != _version || _builtRect != rect)
        {
            _mesh.Clear();
            PopulateMesh(_mesh, rect);
            _builtVersion = _version;
            _builtRect = rect;
            _meshStamp++;
        }
        return _mesh;
    }

    /// <summary>
    /// Changes whenever <see cref="GetMesh"/> rebuilds the triangles, so a renderer may keep what it made
    /// from them until then.
    /// </summary>
    public int MeshStamp => _meshStamp;

    /// <summary>Fills the triangles for the given rectangle; the default is one quad in the colour.</summary>
    protected virtual void PopulateMesh(MeshData mesh, Rect rect) => mesh.AddQuad(rect, new Rect(0, 0, 1, 1), Color);

    /// <summary>True when a screen point hits this graphic (rectangle and any raycast filters).</summary>
    public virtual bool HitTest(Vector2 screenPoint)
    {
        if (!Element.ContainsScreenPoint(screenPoint)) return false;
        foreach (var c in Element.Components)
            if (c is IRaycastFilter f && c.IsActiveAndEnabled && !f.IsRaycastLocationValid(screenPoint)) return false;
        return true;
    }

    internal override void CopyEngineState(Component original)
    {
        _mesh = new MeshData();
        _builtVersion = -1;
    }
}

/// <summary>A component that narrows where its element's graphic can be hit by the pointer.</summary>
public interface IRaycastFilter
{
    /// <summary>True when the screen point counts as a hit.</summary>
    bool IsRaycastLocationValid(Vector2 screenPoint);
}
