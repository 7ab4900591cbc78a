using Microsoft.VisualStudio.TestPlatform.ObjectModel;
using Microsoft.VisualStudio.TestPlatform.ObjectModel.Client;

namespace Quorble.TestLogger;

/// <summary>
/// Lists the failed tests by full name at the end of the run, beside the runner's summary, where
/// a CI log's last lines show it: a count alone does not say which one failed among a thousand.
/// </summary>
[FriendlyName("failures")]
[ExtensionUri("logger://quorble/failures")]
public sealed class FailureList : ITestLogger
{
    private readonly List<string> failed = new();

    public void Initialize(TestLoggerEvents events, string testRunDirectory)
    {
        events.TestResult += (_, e) =>
        {
            if (e.Result.Outcome != TestOutcome.Failed) return;
            string name = e.Result.TestCase.DisplayName ?? e.Result.TestCase.FullyQualifiedName;
            lock (failed) failed.Add(name);
        };
        events.TestRunComplete += (_, e) =>
        {
            lock (failed)
            {
                if (failed.Count == 0 && !e.IsAborted) return;
                Console.WriteLine(e.IsAborted ? "Test run aborted; failed so far:" : $"Failed tests ({failed.Count}):");
                foreach (string name in failed) Console.WriteLine("  " + name);
            }
        };
    }
}
