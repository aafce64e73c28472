[assembly: CollectionBehavior(DisableTestParallelization = true)]
// Every test runs with the loopback guard: a request to another host fails the test that made it.
[assembly: TestFramework("Penvale.Tests.Shared.LoopbackOnlyTestFramework", "Penvale.Engine.Tests")]
