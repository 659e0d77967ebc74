// Raylib has one window per process: test collections that open one must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
