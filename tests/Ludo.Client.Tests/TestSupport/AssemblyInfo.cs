// Controllers keep process-wide instance pointers, so client tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
