using Engine;

namespace Vorn.Piecefit;

/// <summary>Watches a worker from the main thread and hands it back through a callback once it has stopped.</summary>
public sealed class WorkerBehaviour : Component
{
    public Worker? worker;
    public Action<Worker>? finishedCallback;

    /// <summary>Puts a watcher named "worker" into the scene, then starts the worker's thread.</summary>
    public static WorkerBehaviour StartWorker(Worker worker, Action<Worker> finishedCallback)
    {
        var element = new Element("worker");
        var behaviour = element.AddComponent<WorkerBehaviour>();
        behaviour.worker = worker;
        behaviour.finishedCallback = finishedCallback;
        worker.StartWorker();
        return behaviour;
    }

    protected override void Update()
    {
        if (worker == null || !worker.Stopped) return;
        var finished = worker;
        worker = null;
        finishedCallback?.Invoke(finished);
        Destroy(Element);
    }
}
