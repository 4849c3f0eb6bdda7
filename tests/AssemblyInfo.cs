// Engine and game code keep shared statics (instances, the clock): tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
