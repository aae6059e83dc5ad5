namespace QzKit;

/// <summary>Settings of the reminder notifications.</summary>
public partial class PushControllerSettings : SerializableSettings<PushControllerSettings>
{
    public int checkRequestCountRequiredDefault = 1;

    public float checkRequestTimeRequiredDefault;

    public bool isTriggerPermissionOnStartDefault = true;

    /// <summary>Write the notification log lines.</summary>
    public bool isLog;

    /// <summary>With the logger on, delays count in seconds instead of hours.</summary>
    public bool isTestingMode;
}
