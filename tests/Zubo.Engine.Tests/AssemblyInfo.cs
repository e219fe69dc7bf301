// Engine tests share static state (the current host, the log): run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
