// The window library keeps one window per process in global state: no two tests of this
// project may hold a window at the same time, so the whole project runs one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
