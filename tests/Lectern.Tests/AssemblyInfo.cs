// The runtime keeps one current instance and class-wide component state, as the reader does on a headset,
// so test classes run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
