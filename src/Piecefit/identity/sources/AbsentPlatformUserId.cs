namespace QzKit;

/// <summary>An identifier source of a platform this game does not run on: always done, never set.</summary>
public abstract class AbsentPlatformUserId : UserIdBase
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
