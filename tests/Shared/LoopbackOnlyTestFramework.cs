/*
 * Holds each test to loopback and times each test class while xunit runs the assembly. The
 * executor narrows the cases to this process's shard and passes them to the assembly runner, which
 * wraps the message bus of each collection in a GuardedBus. That bus drains LoopbackGuard's queue
 * as tests start and pass, and turns a pass with refusals into a failure. The queue is
 * process-wide, so blaming the right test relies on tests running one at a time. One timer serves
 * the whole run.
 */
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Penvale.Tests.Shared;

/// <summary>
/// xunit's own framework with <see cref="LoopbackGuard"/> installed before the first test, and a test
/// that passed although it tried to reach a host outside loopback reported as failed. Runs only this
/// process's share of the tests when scripts/test.sh splits the project (<see cref="TestShard"/>).
/// </summary>
public sealed class LoopbackOnlyTestFramework : XunitTestFramework
{
    public LoopbackOnlyTestFramework(IMessageSink messageSink) : base(messageSink) => LoopbackGuard.Install();

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName name, ISourceInformationProvider source, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(name, source, diagnostics)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            // Without a valid shard setting FromEnvironment returns null, the pattern does not
            // match and the full list runs. UniqueID orders the cases within a class, so the
            // processes agree on the deal.
            if (TestShard.FromEnvironment() is var (index, count))
                testCases = TestShard.Select(testCases, t => t.TestMethod.TestClass.Class.Name, t => t.UniqueID, index, count,
                    TestShard.ReadCosts(Environment.GetEnvironmentVariable("PENVALE_TEST_COSTS")));
            var timer = new TestShard.Timer();
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions, timer);
            await runner.RunAsync();
            // The times are complete only once the runner has finished, because they come from the
            // class messages passing through the buses.
            timer.Write();
        }
    }

    private sealed class AssemblyRunner(ITestAssembly assembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics,
        IMessageSink execution, ITestFrameworkExecutionOptions options, TestShard.Timer timer)
        : XunitTestAssemblyRunner(assembly, testCases, diagnostics, execution, options)
    {
        protected override async Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection,
            IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource)
        {
            var guarded = new GuardedBus(messageBus, timer);
            var summary = await base.RunTestCollectionAsync(guarded, testCollection, testCases, cancellationTokenSource);
            // The base runner counted these tests as passed, since only the message was rewritten
            // on its way out. Without this the totals would disagree with the reported failures.
            summary.Failed += guarded.Failed;
            return summary;
        }
    }

    /// <summary>Sees each test's messages as the test runs, before they are reported.</summary>
    private sealed class GuardedBus(IMessageBus inner, TestShard.Timer timer) : IMessageBus
    {
        public int Failed { get; private set; }

        public bool QueueMessage(IMessageSinkMessage message)
        {
            // Draining at a test's start throws away refusals left from before it, such as those
            // of a fixture or of a test that failed by itself, so they are not charged to this
            // one.
            if (message is ITestClassStarting starting) timer.Started(starting.TestClass.Class.Name);
            else if (message is ITestClassFinished finished) timer.Finished(finished.TestClass.Class.Name);
            else if (message is ITestStarting) LoopbackGuard.TakeRefused();
            else if (message is ITestPassed passed && LoopbackGuard.TakeRefused() is { Count: > 0 } refused)
            {
                Failed++;
                message = new TestFailed(passed.Test, passed.ExecutionTime, passed.Output,
                    new InvalidOperationException(string.Join(Environment.NewLine, refused)));
            }
            return inner.QueueMessage(message);
        }

        public void Dispose() => inner.Dispose();
    }
}
