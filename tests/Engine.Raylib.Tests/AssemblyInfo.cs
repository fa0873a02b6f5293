// engine state and the raylib window are process-wide: tests run one at a time
[assembly: CollectionBehavior(DisableTestParallelization = true)]
