// The engine keeps class-wide state per world; tests in one assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
