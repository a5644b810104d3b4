// The log sink of the environments is process-wide, and one test floods the collector; run tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
