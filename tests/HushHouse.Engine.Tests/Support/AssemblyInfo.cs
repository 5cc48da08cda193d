// Allocation tests count the bytes their own thread allocates; tests running beside them in the same process
// (tiered compilation, type loading, shared runtime caches) can add to that count, so engine tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
