// Socket tests share the process-wide log listener; running them one at a time keeps each test's log lines its own.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
