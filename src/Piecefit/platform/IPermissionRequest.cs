namespace QzKit;

/// <summary>A running request for the notification permission; <see cref="Status"/> is <see cref="PermissionStatus.RequestPending"/> until the player answers.</summary>
public interface IPermissionRequest
{
    /// <summary>The request's state; read once per frame by whoever waits for it.</summary>
    PermissionStatus Status { get; }
}
