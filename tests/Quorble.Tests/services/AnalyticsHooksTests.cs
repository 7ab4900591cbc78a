/*
 * Boots the game on a headless host and checks the events that AnalyticsHooks sends to the
 * recording analytics service. Each test calls GameBoot.Start, steps frames, triggers a change
 * such as a pause or a quit, and then counts or compares the recorded events.
 */
using Quorble.Data;
using Quorble.Platform;
using Quorble.Screens;
using Quorble.Services;

namespace Quorble.Tests.Services;

public sealed class AnalyticsHooksTests
{
    [Fact]
    public void StartsOnceWithTheBuildKeyAndReportsOneLevelStart()
    {
        using var host = new HeadlessHost();
        GameBoot.Start();
        // Booting alone sends nothing; the events come with the first frames, so a test must step
        // before it looks.
        Assert.Empty(host.analytics.events);
        host.Step(3);
        // Compares the whole list, so an extra, missing or reordered event fails.
        Assert.Equal(new[] { "start:" + BuildSettings.Current.analyticsAppKey + ":Android", "level:Game:Start" }, host.analytics.events);
        Assert.False(host.analytics.logEnabled);
    }

    [Fact]
    public void BackgroundAndBackGiveOnePauseAndOneResume()
    {
        using var host = new HeadlessHost();
        GameBoot.Start();
        host.Step();
        host.Pause();
        host.Step(5);
        host.Resume();
        host.Step(5);
        Assert.Equal(1, host.analytics.CountOf("pause"));
        Assert.Equal(1, host.analytics.CountOf("resume"));
    }

    [Fact]
    public void QuittingReportsTheEndOfTheProcess()
    {
        using var host = new HeadlessHost();
        GameBoot.Start();
        host.Step();
        Engine.Quit();
        Assert.Equal(1, host.analytics.CountOf("quit"));
    }

    [Fact]
    public void ASecondCopyIsDestroyedAndDoesNotStartTheServiceAgain()
    {
        using var host = new HeadlessHost();
        GameBoot.Start();
        host.Step();
        AnalyticsHooks first = AnalyticsHooks.Instance!;
        // Adds a second component by hand; the steps after it give the copy time to remove itself.
        SceneObject again = Ui.Node("AnalyticsHooks", Scene.root, default, default);
        again.AddComponent<AnalyticsHooks>();
        host.Step(3);
        Assert.True(again.isDestroyed);
        Assert.Same(first, AnalyticsHooks.Instance);
        // Matched by prefix because the event also carries the key and platform.
        Assert.Equal(1, host.analytics.events.Count(e => e.StartsWith("start:", StringComparison.Ordinal)));
        Assert.Equal(1, host.analytics.CountOf("level:Game:Start"));
    }
}
