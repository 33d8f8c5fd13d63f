// Any error line (a caught exception is logged as one), in this process or in a game process a test started, fails
// the test, unless it says it expects it.
[assembly: TestSupport.FailOnErrorLog]
