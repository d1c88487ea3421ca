// The engine keeps process-wide state (time, scenes, physics, singletons), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
