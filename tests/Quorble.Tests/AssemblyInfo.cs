// The engine layer keeps its services in statics (one scene, one frame loop), so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
