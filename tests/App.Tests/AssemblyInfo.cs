// Engine and framework state is process-wide (the current world, the log sinks, framework statics),
// so the cases of one assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
