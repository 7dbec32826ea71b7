// The engine keeps its runtime in static state (one game per process), so tests of one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// A test fails when an error it did not announce is logged (LoggedErrors.Expect announces one).
[assembly: Skelvane.Testing.FailOnLoggedErrors]
