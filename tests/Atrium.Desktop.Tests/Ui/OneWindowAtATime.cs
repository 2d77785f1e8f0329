// raylib has one window per process: test classes that open one must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
