using System.Collections;
using Engine;

namespace Vorn.Piecefit;

/// <summary>Shows its waiting indicator while no rewarded video is loaded, checking every 0.3 seconds.</summary>
public class RewardedWaitComponent : Component
{
    /// <summary>Seconds of unscaled time between checks.</summary>
    public const float CheckInterval = 0.3f;

    public Element? _obj;

    protected override void OnEnable() => StartRoutine(Watch());

    private IEnumerator Watch()
    {
        while (true)
        {
            _obj?.SetActive(!RewardedVideos.IsLoaded);
            yield return new WaitForSecondsRealtime(CheckInterval);
        }
    }
}
