namespace QzKit;

/// <summary>Turns crash reporting on once the SDK is ready; the start-up chain makes one.</summary>
public sealed class FirebaseCrashlyticsInitializer
{
    /// <summary>Registers with the SDK's readiness.</summary>
    public FirebaseCrashlyticsInitializer() => FirebaseInitializer.instance.ExecuteOnReady(Enable);

    /// <summary>True once crash reporting is on.</summary>
    public bool IsFirebaseCrashlyticsReady { get; private set; }

    private void Enable()
    {
        _ = FirebaseSdk.DefaultInstance;
        IsFirebaseCrashlyticsReady = true;
        FirebaseSdk.Crashlytics.ReportUncaughtExceptionsAsFatal = true;
    }
}
