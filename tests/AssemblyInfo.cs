// The engine keeps the running world in a static; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
