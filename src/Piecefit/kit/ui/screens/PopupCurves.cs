namespace Vorn;

/// <summary>Easing curves for popups.</summary>
public static class PopupCurves
{
    /// <summary>Overshoots by about ten percent before settling at 1, a soft "pop".</summary>
    public static float BackOut(float t)
    {
        const float s = 1.70158f;
        var u = t - 1f;
        return 1f + u * u * ((s + 1f) * u + s);
    }
}
