namespace Engine;

/// <summary>
/// A curve through keys, evaluated as cubic Hermite segments from each key's value and tangents, as
/// animation curves of game engines are. Before the first and after the last key it wraps as
/// <see cref="PreWrapMode"/> and <see cref="PostWrapMode"/> say. A curve without keys is 0 everywhere.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    /// <summary>A curve through the given keys, which are sorted by time.</summary>
    public AnimationCurve(params Keyframe[] keys) => _keys = Sorted(keys);

    /// <summary>The keys in time order (a copy).</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set => _keys = Sorted(value);
    }

    /// <summary>Number of keys.</summary>
    public int Length => _keys.Length;

    /// <summary>The key at an index in time order.</summary>
    public Keyframe this[int index] => _keys[index];

    /// <summary>How the curve continues before its first key.</summary>
    public CurveWrapMode PreWrapMode { get; set; } = CurveWrapMode.Clamp;

    /// <summary>How the curve continues after its last key.</summary>
    public CurveWrapMode PostWrapMode { get; set; } = CurveWrapMode.Clamp;

    /// <summary>Adds a key and returns its index in time order.</summary>
    public int AddKey(Keyframe key)
    {
        var list = _keys.ToList();
        list.Add(key);
        _keys = Sorted(list);
        return Array.IndexOf(_keys, key);
    }

    /// <summary>Adds a key with flat tangents and returns its index.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        if (_keys.Length == 0 || float.IsNaN(time)) return 0f;
        if (_keys.Length == 1) return _keys[0].Value;

        var first = _keys[0];
        var last = _keys[^1];
        var span = last.Time - first.Time;
        if (time < first.Time) time = Wrap(time, first.Time, span, PreWrapMode);
        else if (time > last.Time) time = Wrap(time, first.Time, span, PostWrapMode);

        if (time <= first.Time) return first.Value;
        if (time >= last.Time) return last.Value;

        var hi = 1;
        while (_keys[hi].Time < time) hi++;
        return Segment(_keys[hi - 1], _keys[hi], time);
    }

    /// <summary>A curve from (timeStart, valueStart) to (timeEnd, valueEnd) with flat ends, slow at both.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, valueStart))
            : new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>A flat curve of one value between two times.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, value))
            : new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    private static float Segment(Keyframe a, Keyframe b, float time)
    {
        // A step key: the value holds until the next key, as curve editors draw "constant" tangents.
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;

        var dt = b.Time - a.Time;
        var t = (time - a.Time) / dt;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = 2 * t3 - 3 * t2 + 1;
        var h10 = t3 - 2 * t2 + t;
        var h01 = -2 * t3 + 3 * t2;
        var h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    private static float Wrap(float time, float start, float span, CurveWrapMode mode)
    {
        if (mode == CurveWrapMode.Clamp || span <= 0) return time;
        var local = time - start;
        if (mode == CurveWrapMode.Loop) return start + Repeat(local, span);
        var twice = Repeat(local, span * 2f);
        return start + (twice <= span ? twice : span * 2f - twice);
    }

    private static float Repeat(float t, float length) => t - MathF.Floor(t / length) * length;

    private static Keyframe[] Sorted(IEnumerable<Keyframe> keys) => keys.OrderBy(k => k.Time).ToArray();
}
