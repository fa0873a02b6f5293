// engine state is process-wide (scene, time, input): tests run one at a time
[assembly: CollectionBehavior(DisableTestParallelization = true)]
