using QzKit;
using Engine;

namespace QzKit;

/// <summary>
/// Decides when to ask the player for a store review. It is ready only once its platform variant exists,
/// which happens when the service starts; before that every check does nothing.
/// </summary>
public sealed class RateUsPopupController : SingletonMonoless<RateUsPopupController>
{
    /// <summary>False while no platform variant exists.</summary>
    public bool IsReady => false;

    /// <summary>Counts an event if asked and shows the review when the rules allow it; nothing before the service starts.</summary>
    public void ShowReviewCheck(bool isAddEvent, float delay)
    {
    }
}
