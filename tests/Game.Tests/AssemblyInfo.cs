// The game keeps process-wide state (event bus, single instances, the world): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// Any error line (a caught exception is logged as one) fails the test that logged it, unless it says it expects it.
[assembly: TestSupport.FailOnErrorLog]
