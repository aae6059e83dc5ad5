namespace Piecefit.Desktop.Rendering;

/// <summary>What a frame does with the kept layer.</summary>
internal enum LayerStep
{
    /// <summary>No layer: the backdrop and every triangle are drawn into the window.</summary>
    Direct,

    /// <summary>The layer is drawn afresh (the backdrop and the first <see cref="LayerPolicy.Length"/> vertices), then copied in, then the rest.</summary>
    Rebuild,

    /// <summary>The kept layer is copied in and only the vertices after it are drawn.</summary>
    Layered,
}

/// <summary>
/// Decides, frame by frame, how much of a frame comes from the kept layer: a picture of the backdrop and
/// of the frame's first vertices. The layer stays while each frame starts with the same vertices as the
/// one before, at least as many as it holds; it is made (or made longer) only once a longer common start
/// has held for a few frames, so a screen that changes all over draws directly instead of paying for a
/// layer every frame. A layer that is broken again soon after it was made makes the next one wait longer.
/// </summary>
internal sealed class LayerPolicy
{
    /// <summary>A layer is only worth making for at least this many more vertices (64 triangles) than it holds.</summary>
    public const int MinimumGain = 192;

    /// <summary>Frames a common start must hold before a layer is made of it, at first and after a layer that lasted.</summary>
    public const int FirstWait = 2;

    /// <summary>The longest wait, for a screen whose start keeps changing just after each layer is made.</summary>
    public const int LongestWait = 64;

    // A layer used for fewer frames than this before it broke was not worth making.
    private const int ShortLived = 8;

    private readonly int[] _recent = new int[LongestWait];
    private int _next;
    private int _seen;
    private int _wait = FirstWait;
    private int _served;

    /// <summary>Vertices the layer holds; 0 when there is none.</summary>
    public int Length { get; private set; }

    /// <summary>Frames the layer waits for now: how long a common start must hold.</summary>
    public int Wait => _wait;

    /// <summary>
    /// The step for a frame whose first <paramref name="common"/> vertices (whole triangles) are the same
    /// as the last frame's, under the same backdrop (0 when the backdrop, the window or a texture changed).
    /// <paramref name="canLayer"/> false (no layer can be had here) gives <see cref="LayerStep.Direct"/> always.
    /// </summary>
    public LayerStep Next(int common, bool canLayer = true)
    {
        _recent[_next] = common;
        _next = (_next + 1) % LongestWait;
        _seen = Math.Min(_seen + 1, LongestWait);
        if (Length > 0 && common < Length)
        {
            if (_served < ShortLived) _wait = Math.Min(_wait * 2, LongestWait);
            Length = 0;
        }
        if (!canLayer) return LayerStep.Direct;

        var stable = Stable();
        if (stable >= Length + MinimumGain)
        {
            Length = stable;
            _served = 0;
            return LayerStep.Rebuild;
        }
        if (Length == 0) return LayerStep.Direct;
        if (++_served >= ShortLived) _wait = FirstWait;
        return LayerStep.Layered;
    }

    /// <summary>Drops the layer and what is known of past frames (the next frame has nothing in common).</summary>
    public void Forget()
    {
        Length = 0;
        _seen = 0;
        _served = 0;
        _wait = FirstWait;
    }

    // The common start that has held over the last _wait frames; 0 until that many were seen.
    private int Stable()
    {
        if (_seen < _wait) return 0;
        var min = int.MaxValue;
        for (var i = 1; i <= _wait; i++) min = Math.Min(min, _recent[(_next - i + LongestWait) % LongestWait]);
        return min;
    }
}
