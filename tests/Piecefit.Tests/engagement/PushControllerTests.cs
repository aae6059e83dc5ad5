/*
 * Follows the reminder series from the permission dialog to the schedule file. Once permission is
 * granted, losing focus schedules twenty reminders with ids 0 to 19, and regaining focus clears
 * them. Fire times come from a first delay plus a fixed spacing, and a reminder that lands in the
 * night pushes itself and the later ones forward. Tests set the local time first, then answer the
 * dialog, then lose focus, because the fire times are counted from the clock at that moment.
 */
using Engine;
using QzKit;

namespace Piecefit.Tests.Engagement;

public sealed class PushControllerTests : EngagementFixture
{
    /// <summary>
    /// Adds no remote entries, which leaves a first delay of 5 hours, a spacing of 48 hours and a
    /// night from 22 to 12.
    /// </summary>
    private static readonly (string, string)[] Defaults = Array.Empty<(string, string)>();

    /// <summary>Activates remote configuration with <paramref name="entries"/>, makes the service and answers the permission dialog.</summary>
    private PushControllerAndroid StartWithPermission(bool allow, params (string Key, string Value)[] entries)
    {
        // The discarded read creates the controller before configuration is activated. Its Push is
        // read only after the dialog has been answered.
        _ = PushController.instance;
        Activate(entries);
        var dialog = WaitForDialog("the permission dialog");
        Assert.Equal(new[] { DesktopNotifications.AllowButton, DesktopNotifications.DenyButton }, dialog.Buttons);
        Dialogs.Press(allow ? 0 : 1);
        var push = (PushControllerAndroid)PushController.instance.Push!;
        // The answer is taken up over later frames; waiting here means callers lose focus with the
        // permission already settled.
        StepUntil(() => !push.IsRequesting, "the permission answer");
        return push;
    }

    /// <summary>
    /// Ordering by id gives the series order. Entries that cannot fire keep their raw FireUtc, so
    /// they are not shifted into the test zone.
    /// </summary>
    private List<DateTimeOffset> FireTimesLocal() =>
        Notifications.Scheduled.Values.OrderBy(e => e.Id).Select(e => e.CanFire ? TimeZoneInfo.ConvertTime(e.FireUtc, Zone) : e.FireUtc).ToList();

    [Fact]
    public void A_focus_loss_at_nine_in_the_evening_moves_the_series_out_of_the_night_by_ten_hours()
    {
        SetLocal(2026, 12, 24, 21);
        StartWithPermission(allow: true, Defaults);
        Player.LoseFocus();
        Step();

        var times = FireTimesLocal();
        Assert.Equal(PushBase.SCHEDULLE_COUNT, times.Count);
        Assert.Equal(Enumerable.Range(0, 20), Notifications.Scheduled.Keys.Order());
        // 21:00 + 5 h = 02:00 falls in the night (22 to 12) and moves to 12:00; every later one keeps the
        // 10-hour shift: 21:00 + 5 + 48 i + 10 hours is 12:00 every second day.
        var first = new DateTimeOffset(2026, 12, 25, 12, 0, 0, TimeSpan.FromHours(2));
        Assert.Equal(Enumerable.Range(0, 20).Select(i => first.AddHours(48 * i)), times);
        Assert.All(Notifications.Scheduled.Values, e => Assert.Equal("normal", e.Urgency));
        Assert.True(File.Exists(Notifications.Files.SchedulePath));

        // Coming back must empty both the schedule in memory and the file on disk.
        Player.RegainFocus();
        Step();
        Assert.Empty(Notifications.Scheduled);
        Assert.Empty(Notifications.Files.ReadSchedule().Entries);
    }

    [Fact]
    public void Both_delays_at_9999_still_send_twenty_that_never_fire()
    {
        SetLocal(2026, 12, 24, 10);
        // With 9999 in both settings the series is switched off, yet twenty entries are still
        // handed over, each with CanFire false.
        StartWithPermission(allow: true, ("notification_timeshow_first", "9999"), ("notification_timeshow", "9999"));
        Player.LoseFocus();
        Step();
        Assert.Equal(20, Notifications.Scheduled.Count);
        Assert.All(Notifications.Scheduled.Values, e => Assert.False(e.CanFire));
        Assert.True(Logged("Push: Notification disabled"));
    }

    [Fact]
    public void A_delay_past_the_calendar_parks_the_later_reminders_at_the_end_of_time()
    {
        SetLocal(2026, 12, 24, 13);
        // int.MaxValue hours is about 245,000 years, far past the last year a date can hold. The
        // first reminder is unaffected at 13:00 + 5 h = 18:00, while those that include the
        // spacing are clamped to DateTimeOffset.MaxValue.
        StartWithPermission(allow: true, ("notification_timeshow", int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Player.LoseFocus();
        Step();
        var times = FireTimesLocal();
        Assert.Equal(new DateTimeOffset(2026, 12, 24, 18, 0, 0, TimeSpan.FromHours(2)), times[0]);
        Assert.All(times.Skip(1), t => Assert.Equal(DateTimeOffset.MaxValue, t));
    }

    [Fact]
    public void A_first_delay_past_the_calendar_still_schedules_and_clears_the_series()
    {
        SetLocal(2026, 12, 24, 13);
        // Here the first delay itself overflows, so the whole series is unable to fire. Regaining
        // focus must still clear it, and nothing may be logged as an error.
        StartWithPermission(allow: true, ("notification_timeshow_first", int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Player.LoseFocus();
        Step();
        Assert.Equal(PushBase.SCHEDULLE_COUNT, Notifications.Scheduled.Count);
        Assert.All(Notifications.Scheduled.Values, e => Assert.False(e.CanFire));
        Player.RegainFocus();
        Step();
        Assert.Empty(Notifications.Scheduled);
        Assert.DoesNotContain(Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_denied_permission_schedules_nothing_and_is_never_asked_again()
    {
        SetLocal(2026, 12, 24, 10);
        StartWithPermission(allow: false, Defaults);
        // The denial is stored in preferences, which is how the next run knows not to ask.
        Assert.Equal(1, Preferences.GetInt(PushControllerAndroid.DeniedPref));
        Player.LoseFocus();
        Step();
        Assert.Empty(Notifications.Scheduled);

        Clock.Advance(TimeSpan.FromHours(13));
        Restart();
        _ = PushController.instance;
        Activate();
        // Thirty frames, half a second, give a dialog the chance to appear before its absence is
        // checked.
        Step(30);
        Assert.Null(Dialogs.Current);
    }

    [Fact]
    public void The_back_key_leaves_the_question_for_the_next_run()
    {
        _ = PushController.instance;
        Activate();
        WaitForDialog("the permission dialog");
        // Dismissing is neither allow nor deny: no denial is stored and the status stays
        // NotRequested, so the next run asks again.
        Dialogs.Dismiss();
        Step(3);
        Assert.Equal(0, Preferences.GetInt(PushControllerAndroid.DeniedPref));
        Assert.Equal(PermissionStatus.NotRequested, Notifications.PermissionStatus);

        Clock.Advance(TimeSpan.FromHours(13));
        Restart();
        _ = PushController.instance;
        Activate();
        WaitForDialog("the permission dialog again");
    }

    [Fact]
    public void Testing_mode_with_the_logger_on_counts_seconds()
    {
        SetLocal(2026, 12, 24, 13);
        // Set before the service starts. Together with the isLog switch that the fixture turns on,
        // it makes the delays count in seconds.
        PushControllerSettings.i.isTestingMode = true;
        var push = StartWithPermission(allow: true, Defaults);
        Assert.True(PushBase.IsSecondsMode);
        Player.LoseFocus();
        Step();
        var now = Clock.GetUtcNow();
        var seconds = Notifications.Scheduled.Values.OrderBy(e => e.Id).Select(e => (e.FireUtc - now).TotalSeconds).ToList();
        // The offsets run 5, 53, 101 and so on up to 917 seconds, so from 13:00 the series ends
        // before 13:16 and never meets the night.
        Assert.Equal(Enumerable.Range(0, 20).Select(i => 5d + 48 * i), seconds);
    }

    [Fact]
    public void The_first_reminder_counts_as_delivered_once_its_time_has_passed_while_away()
    {
        SetLocal(2026, 12, 24, 13);
        var push = StartWithPermission(allow: true, Defaults);
        Player.LoseFocus();
        Step();
        // Four hours away is short of the 5-hour first delay, so nothing counts as delivered. The
        // six hours of the second absence exceed it.
        Clock.Advance(TimeSpan.FromHours(4));
        Player.RegainFocus();
        Step();
        Assert.False(push.IsFirstDelivered);

        Player.LoseFocus();
        Step();
        Clock.Advance(TimeSpan.FromHours(6));
        Player.RegainFocus();
        Step();
        Assert.True(push.IsFirstDelivered);
        // From now on the series starts one full spacing out.
        Player.LoseFocus();
        Step();
        // The clock now reads 23:00, and 48 hours later is 23:00 again, inside the night, where a
        // reminder moves a further 13 hours to noon. The check is therefore a lower bound, not an
        // exact value.
        var first = Notifications.Scheduled[0].FireUtc - Clock.GetUtcNow();
        Assert.True(first >= TimeSpan.FromHours(48), $"first reminder {first} after scheduling");
    }

    /// <summary>
    /// The from hour belongs to the night and the to hour does not. When from is greater than to,
    /// the window crosses midnight: hour 23 needs 13 hours to reach 12, and hour 2 needs 10.
    /// </summary>
    [Theory]
    [InlineData(22, 12, 2, true, 10)]
    [InlineData(22, 12, 23, true, 13)]
    [InlineData(22, 12, 12, false, 0)]
    [InlineData(22, 12, 21, false, 0)]
    // A night that does not cross midnight: only its own hours.
    [InlineData(1, 6, 0, false, 0)]
    [InlineData(1, 6, 1, true, 5)]
    [InlineData(1, 6, 5, true, 1)]
    [InlineData(1, 6, 6, false, 0)]
    [InlineData(1, 6, 20, false, 0)]
    // Equal ends: no night at all.
    [InlineData(8, 8, 8, false, 0)]
    [InlineData(8, 8, 3, false, 0)]
    public void Night_window(int from, int to, int hour, bool night, int shift)
    {
        // Built directly instead of through PushController, so no permission dialog is involved.
        // Initialize comes after activation so that the night hours set above are in force.
        var push = new PushControllerAndroid(new DesktopNotifications(DataDir, "Piecefit", DataDir, null));
        Activate(("notification_night_from", from.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("notification_night_to", to.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        push.Initialize();
        Assert.Equal(night, push.IsNight(hour));
        if (night) Assert.Equal(shift, push.ShiftOutOfNight(hour));
    }

    [Fact]
    public void A_daytime_night_window_shifts_only_the_reminders_inside_it()
    {
        // Night 01:00 to 06:00; the first reminder at 00:00 + 5 h = 05:00 moves one hour, to 06:00.
        SetLocal(2026, 12, 25, 0);
        // A 24-hour spacing puts the whole series at the same hour, so one expected hour covers
        // it.
        StartWithPermission(allow: true, ("notification_night_from", "1"), ("notification_night_to", "6"), ("notification_timeshow", "24"));
        Player.LoseFocus();
        Step();
        var times = FireTimesLocal();
        Assert.Equal(new DateTimeOffset(2026, 12, 25, 6, 0, 0, TimeSpan.FromHours(2)), times[0]);
        // The grown offset stays: 06:00 every day after, all outside the night.
        Assert.All(times, t => Assert.Equal(6, t.Hour));
    }
}
