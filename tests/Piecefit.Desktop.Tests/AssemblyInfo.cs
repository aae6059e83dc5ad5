// Dialog and renderer tests build scenes; only one engine world may run at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
