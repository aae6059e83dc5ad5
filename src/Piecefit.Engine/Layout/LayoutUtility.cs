namespace Engine;

/// <summary>
/// Reads the layout sizes of an element from its <see cref="ILayoutElement"/> components: the highest
/// priority with an opinion (a non-negative value) wins, ties take the larger value, and an element with
/// none reports 0. Preferred sizes are never below min sizes.
/// </summary>
public static class LayoutUtility
{
    /// <summary>Min size along an axis (0 = width, 1 = height).</summary>
    public static float GetMinSize(Element element, int axis) => axis == 0 ? GetMinWidth(element) : GetMinHeight(element);

    /// <summary>Preferred size along an axis (0 = width, 1 = height).</summary>
    public static float GetPreferredSize(Element element, int axis) =>
        axis == 0 ? GetPreferredWidth(element) : GetPreferredHeight(element);

    /// <summary>Flexible size along an axis (0 = width, 1 = height).</summary>
    public static float GetFlexibleSize(Element element, int axis) =>
        axis == 0 ? GetFlexibleWidth(element) : GetFlexibleHeight(element);

    /// <summary>Min width of the element.</summary>
    public static float GetMinWidth(Element element) => GetLayoutProperty(element, static e => e.MinWidth, 0f);

    /// <summary>Preferred width of the element, at least its min width.</summary>
    public static float GetPreferredWidth(Element element) =>
        MathF.Max(GetLayoutProperty(element, static e => e.MinWidth, 0f), GetLayoutProperty(element, static e => e.PreferredWidth, 0f));

    /// <summary>Flexible width of the element.</summary>
    public static float GetFlexibleWidth(Element element) => GetLayoutProperty(element, static e => e.FlexibleWidth, 0f);

    /// <summary>Min height of the element.</summary>
    public static float GetMinHeight(Element element) => GetLayoutProperty(element, static e => e.MinHeight, 0f);

    /// <summary>Preferred height of the element, at least its min height.</summary>
    public static float GetPreferredHeight(Element element) =>
        MathF.Max(GetLayoutProperty(element, static e => e.MinHeight, 0f), GetLayoutProperty(element, static e => e.PreferredHeight, 0f));

    /// <summary>Flexible height of the element.</summary>
    public static float GetFlexibleHeight(Element element) => GetLayoutProperty(element, static e => e.FlexibleHeight, 0f);

    /// <summary>True when a <see cref="LayoutElement"/> on the element asks groups to leave it alone.</summary>
    public static bool IgnoresLayout(Element element)
    {
        foreach (var c in element.Components)
            if (c is LayoutElement { IgnoreLayout: true } le && le.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The winning value of one property over the element's layout elements.</summary>
    public static float GetLayoutProperty(Element element, Func<ILayoutElement, float> property, float defaultValue)
    {
        var result = defaultValue;
        var best = int.MinValue;
        foreach (var c in element.Components)
        {
            if (c is not ILayoutElement le || !c.IsActiveAndEnabled) continue;
            var priority = le.LayoutPriority;
            if (priority < best) continue;
            var value = property(le);
            if (value < 0 || float.IsNaN(value)) continue;
            if (priority > best)
            {
                result = value;
                best = priority;
            }
            else if (value > result)
            {
                result = value;
            }
        }
        return result;
    }
}
