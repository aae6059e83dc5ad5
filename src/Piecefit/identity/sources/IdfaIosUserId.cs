namespace QzKit;

/// <summary>The iOS advertising id; this platform has none: always done, never set.</summary>
public sealed class IdfaIosUserId : UserIdBase
{
    /// <inheritdoc />
    public override void Retrieve()
    {
        if (isSet) return;
        identifierValue = string.Empty;
        isDone = true;
        isSet = false;
    }

    /// <summary>The identifier test of <see cref="UserIdController.IsIdValid"/>.</summary>
    public static bool IsIdValid(string? id) => UserIdController.IsIdValid(id);
}
