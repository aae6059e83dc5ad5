/*
 * Checks the crash reporter through real files in the fixture's data directory: which exceptions
 * become JSON reports and how many reports are kept. One test has a component hook and a routine
 * throw while frames are stepped, first with reporting off and then on. The other records
 * exceptions directly and moves the fixture's clock between them. Both read the reports back from
 * the directory that CrashDir names.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Engine;
using Piecefit.Tests.RemoteConfig;
using QzKit;

namespace Piecefit.Tests.Platform;

public sealed class LocalCrashReporterTests : RemoteConfigFixture
{
    private sealed class Failing : Component
    {
        protected override void Update() => throw new InvalidOperationException("hook broke");
    }

    private sealed class RoutineHost : Component
    {
    }

    private static IEnumerator FailingRoutine()
    {
        // The throw is reached on the second resumption, so the exception does not come out of the
        // routine's first advance.
        yield return null;
        throw new FormatException("routine broke");
    }

    private string CrashDir => Path.Combine(DataDir, "crashes");

    [Fact]
    public void Once_enabled_exceptions_from_hooks_and_routines_become_reports_on_disk()
    {
        var reporter = new LocalCrashReporter(CrashDir, "1.2.3", Clock);
        var element = new Element("broken");
        element.AddComponent<Failing>();
        Player.Step(1 / 60f);
        Assert.False(Directory.Exists(CrashDir)); // off until enabled

        reporter.ReportUncaughtExceptionsAsFatal = true;
        Player.Step(1 / 60f);
        // Removing the element stops its Update from throwing again during the three frames below,
        // which would add reports of the same type.
        EngineObject.DestroyImmediate(element);
        new Element("host").AddComponent<RoutineHost>().StartRoutine(FailingRoutine());
        Player.StepFrames(3);

        var reports = Directory.GetFiles(CrashDir, "*.json").Select(f => JsonNode.Parse(File.ReadAllText(f))!).ToList();
        // Sorted by type name, because the directory listing promises no order.
        Assert.Equal(new[] { "System.FormatException", "System.InvalidOperationException" }, reports.Select(r => (string?)r["type"]).Order());
        Assert.All(reports, r => Assert.Equal("1.2.3", (string?)r["version"]));
        Assert.Contains(reports, r => (string?)r["message"] == "hook broke" && ((string?)r["stack"])!.Contains("Failing.Update", StringComparison.Ordinal));
        reporter.Dispose();
    }

    [Fact]
    public void Only_the_newest_50_reports_are_kept()
    {
        var reporter = new LocalCrashReporter(CrashDir, "1", Clock);
        for (var i = 0; i < 55; i++)
        {
            reporter.RecordException(new InvalidOperationException("n" + i), "test", fatal: false);
            // Gives each report a later time than the one before, so that "newest" has a clear
            // meaning.
            Clock.Advance(TimeSpan.FromSeconds(1));
        }
        var files = Directory.GetFiles(CrashDir, "*.json");
        Assert.Equal(LocalCrashReporter.MaxReports, files.Length);
        var messages = files.Select(f => (string?)JsonNode.Parse(File.ReadAllText(f))!["message"]).ToHashSet();
        // Of n0 to n54, the 55 - 50 = 5 oldest go: n4 is the last one dropped and n5 the first one
        // kept.
        Assert.DoesNotContain("n4", messages);
        Assert.Contains("n5", messages);
        Assert.Contains("n54", messages);
    }
}
