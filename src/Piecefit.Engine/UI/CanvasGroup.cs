namespace Engine;

/// <summary>
/// Visibility group: its alpha multiplies into everything below it, and it can make the subtree
/// ignore pointers or stop its buttons from reacting. Nested groups multiply unless one ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Opacity multiplied into the subtree.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>When false, buttons below do not react.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, graphics below are not hit by pointers (touches pass through to what lies beneath).</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When true, groups above this one do not affect the subtree.</summary>
    public bool IgnoreParentGroups { get; set; }
}
