using Xunit;

// Test classes run side by side: each test builds its own scene with its own services. Tests that
// count allocations run in their own collection, alone and after the rest; the few that point the
// content loader elsewhere share one serial collection.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
