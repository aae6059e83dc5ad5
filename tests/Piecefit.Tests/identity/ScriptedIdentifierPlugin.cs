using QzKit;

namespace Piecefit.Tests.Identity;

/// <summary>
/// An identifier plugin that answers each method from a script: (message, value) sent to the receiver a
/// frame later, null to leave the call unanswered, or an exception thrown from the call itself.
/// </summary>
public sealed class ScriptedIdentifierPlugin : IIdentifierPlugin
{
    public Dictionary<string, Func<(string Message, string Value)?>> Script { get; } = new()
    {
        ["GetGaid"] = () => ("SubmitGaid", "G"),
        ["GetAppSetId"] = () => ("SubmitAppSetId", "A"),
        ["GetValue"] = () => ("SubmitOrblyData", "U"),
    };

    public List<(string ClassName, string Method, string[] Args)> Calls { get; } = new();

    public void CallStatic(string className, string method, PlatformActivity activity, params string[] args)
    {
        Calls.Add((className, method, args));
        if (Script[method]() is { } answer) PlatformMessages.Send(args[0], answer.Message, answer.Value);
    }
}
