using Engine;
using Piecefit.Tests.RemoteConfig;
using QzKit;

namespace Piecefit.Tests.Engagement;

/// <summary>
/// A remote-configuration world for the engagement services: a fake wall clock in a local zone two hours
/// east of UTC, the real desktop notifications over the data directory (no notifier is started), and the
/// native dialogs answered through the scripted dialog service.
/// </summary>
public abstract class EngagementFixture : RemoteConfigFixture
{
    /// <summary>The local zone of these tests: UTC+2, no daylight saving.</summary>
    public static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test+2", TimeSpan.FromHours(2), "Test+2", "Test+2");

    protected EngagementFixture()
    {
        Clock.SetLocalTimeZone(Zone);
        PushControllerSettings.i.isLog = true;
        RateUsPopupControllerSettings.i.isLog = true;
    }

    /// <summary>Sets the fake clock to a local time of the test zone.</summary>
    protected void SetLocal(int year, int month, int day, int hour, int minute = 0) =>
        Clock.SetUtcNow(new DateTimeOffset(year, month, day, hour, minute, 0, TimeSpan.FromHours(2)).ToUniversalTime());

    protected ScriptedDialogService Dialogs => (ScriptedDialogService)World.Current.Services.Dialogs;

    protected DesktopNotifications Notifications => (DesktopNotifications)EngagementPlatform.Notifications;

    /// <summary>Steps frames until the dialog queue shows a dialog.</summary>
    protected DialogRequest WaitForDialog(string what)
    {
        StepUntil(() => Dialogs.Current is not null, what);
        return Dialogs.Current!;
    }

    protected void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Player.Step(1 / 60f);
    }
}
