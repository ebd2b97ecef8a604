// Game behaviours share process-wide statics (tap counters, rig counters, match flags), so tests in this
// assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
