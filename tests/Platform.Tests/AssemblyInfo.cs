// Engine state is process-wide; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
