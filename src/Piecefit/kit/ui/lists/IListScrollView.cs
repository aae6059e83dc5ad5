using System.Numerics;
using Engine;

namespace Vorn;

/// <summary>What a recycling list needs from the scroll view it lives in.</summary>
public interface IListScrollView
{
    /// <summary>The visible window onto the content.</summary>
    Element Viewport { get; }

    /// <summary>Raised whenever the content moves, with the normalised scroll position.</summary>
    EngineEvent<Vector2> PositionChanged { get; }

    /// <summary>Whether the user can scroll.</summary>
    bool ScrollEnabled { get; set; }

    /// <summary>Stops any inertia at once.</summary>
    void StopMovement();
}
