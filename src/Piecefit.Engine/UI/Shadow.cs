using System.Numerics;

namespace Engine;

/// <summary>Draws a soft copy of its element's graphic behind it, offset, in the shadow colour.</summary>
public sealed class Shadow : Component
{
    /// <summary>Colour (and opacity) of the shadow.</summary>
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.35f);

    /// <summary>Offset of the shadow in local units (positive y is up).</summary>
    public Vector2 EffectDistance { get; set; } = new(0, -6);

    /// <summary>Width of the blurred edge in local units; 0 for a hard shadow.</summary>
    public float Softness { get; set; } = 6f;
}
