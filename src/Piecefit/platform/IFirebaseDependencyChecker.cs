namespace QzKit;

/// <summary>The SDK's check and fix of its dependencies: asynchronous, completing on a worker thread.</summary>
public interface IFirebaseDependencyChecker
{
    /// <summary>Checks what the SDK needs; the task completes on the thread that did the check.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
}
