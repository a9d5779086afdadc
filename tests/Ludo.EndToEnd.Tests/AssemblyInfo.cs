// The client keeps process-wide instance pointers and every test starts its own server: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
