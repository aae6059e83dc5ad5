// Scene tests share the engine's current world and static singletons, so they never run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
