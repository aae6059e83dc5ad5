/*
 * Covers starting another app by its package name and falling back to its store page. A scripted
 * package manager decides whether the app can be started, and the test host records the opened
 * addresses instead of showing them.
 */
using QzKit;

namespace Piecefit.Tests.Foundation.Platform;

public sealed class AppLaunchTests : SceneFixture
{
    /// <summary>
    /// Launched records every attempt, including those that report failure.
    /// </summary>
    private sealed class ScriptedPackages(bool hasIntent, bool starts) : IPackageManager
    {
        public List<string> Launched { get; } = new();

        public bool HasLaunchIntent(string packageName) => hasIntent;

        public bool Launch(string packageName)
        {
            Launched.Add(packageName);
            return starts;
        }
    }

    /// <summary>
    /// In the second case the launch is tried and fails, so the store opens after it. In the third
    /// there is no launch intent, so no launch is even tried.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, false)]
    [InlineData(true, false, true, true)]
    [InlineData(false, false, false, true)]
    public void An_app_starts_when_it_can_and_its_store_page_opens_when_it_cannot(bool hasIntent, bool starts, bool launchTried, bool storeOpened)
    {
        var packages = new ScriptedPackages(hasIntent, starts);
        AppInstallChecker.PackageManager = packages;

        AndroidAppStarter.StartApplication("com.example.other");
        Assert.Equal(launchTried, packages.Launched.Count == 1);
        Assert.Equal(storeOpened ? new[] { StorePage.Url("com.example.other") } : Array.Empty<string>(), Host.OpenedUrls);

        // Emptied so that the second entry point is counted alone; packages.Launched still holds
        // the first attempt.
        Host.OpenedUrls.Clear();
        Assert.Equal(hasIntent && starts, AppInstallChecker.Launch("com.example.other", isOpenMarket: true));
        Assert.Equal(storeOpened ? 1 : 0, Host.OpenedUrls.Count);
    }

    [Fact]
    public void On_the_desktop_nothing_is_installed_and_the_own_store_page_opens_for_an_empty_id()
    {
        Assert.IsType<LocalPackageManager>(AppInstallChecker.PackageManager);
        Assert.False(AppInstallChecker.CheckAppInstallation("com.example.other"));
        Assert.False(AppInstallChecker.Launch("com.example.other", isOpenMarket: false));
        Assert.Empty(Host.OpenedUrls);
        // An empty id falls back to the host's own identifier.
        AppInstallChecker.OpenStore("");
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=" + Host.Identifier }, Host.OpenedUrls);
    }
}
