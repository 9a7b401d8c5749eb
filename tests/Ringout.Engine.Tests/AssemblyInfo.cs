using Xunit;

// Allocation tests read the bytes their own thread allocated; a test running beside them on another
// thread can grow state both share (pools, caches, the rigid-body engine's own tables), and that
// growth lands on whichever thread gets there first. Tests therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
