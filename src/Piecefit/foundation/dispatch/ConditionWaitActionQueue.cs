using System.Collections;
using Engine;

namespace QzKit;

/// <summary>
/// Holds actions until a condition holds, then runs them in the order they were queued. At most one
/// waiting routine runs at a time; a queued action that fails is logged and the rest still run.
/// </summary>
public sealed class ConditionWaitActionQueue
{
    private readonly Func<bool> isConditionsMet;
    private readonly Queue<Action?> _queueRequests = new();
    private bool _isWaitQueue;
    private Routine? _waiter;

    /// <summary>A queue whose actions wait for <paramref name="conditionsGet"/> to return true.</summary>
    public ConditionWaitActionQueue(Func<bool> conditionsGet)
    {
        isConditionsMet = conditionsGet ?? throw new ArgumentNullException(nameof(conditionsGet));
    }

    /// <summary>The readiness test.</summary>
    public bool IsConditionsMet() => isConditionsMet();

    /// <summary>Number of actions still waiting.</summary>
    public int PendingCount => _queueRequests.Count;

    /// <summary>Runs <paramref name="action"/> now when the condition holds, else in the first frame it holds.</summary>
    public void InvokeOnReady(Action? action)
    {
        if (isConditionsMet())
        {
            action?.Invoke();
            return;
        }
        _queueRequests.Enqueue(action);
        // A waiter that died without draining (its host destroyed, the test failing) must not block later requests.
        if (_isWaitQueue && _waiter is { IsDone: false }) return;
        _isWaitQueue = false;
        _waiter = Routines.StartRoutine(WaitAndDrain());
    }

    private IEnumerator WaitAndDrain()
    {
        _isWaitQueue = true;
        while (!isConditionsMet()) yield return null;
        while (_queueRequests.Count > 0)
        {
            var next = _queueRequests.Dequeue();
            if (next is null) continue;
            try
            {
                next();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[ConditionWaitActionQueue] queued action failed");
            }
        }
        _isWaitQueue = false;
    }
}
