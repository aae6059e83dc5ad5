using QzKit;

namespace Piecefit.Tests.Platform;

/// <summary>A dependency check answering from a script, on a worker thread, and recording where it ran.</summary>
public sealed class ScriptedDependencyChecker : IFirebaseDependencyChecker
{
    private readonly Queue<DependencyStatus> _answers;

    public ScriptedDependencyChecker(params DependencyStatus[] answers) => _answers = new Queue<DependencyStatus>(answers);

    public int Calls { get; private set; }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        Calls++;
        var answer = _answers.Count > 1 ? _answers.Dequeue() : _answers.Peek();
        return Task.Run(() => answer);
    }
}
