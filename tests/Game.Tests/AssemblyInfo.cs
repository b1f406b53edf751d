// The run state is static, so tests that touch it must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
