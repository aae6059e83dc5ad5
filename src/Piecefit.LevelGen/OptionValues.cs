using System.CommandLine;
using System.CommandLine.Parsing;

namespace Piecefit.LevelGen;

/// <summary>
/// Reads option values inside validators. There a value whose text does not convert throws instead of
/// being reported, and an option left out reads as its type's default rather than the option's own.
/// </summary>
public static class OptionValues
{
    /// <summary>The option's value as typed; false when its text does not convert (the parser reports that itself).</summary>
    public static bool TryGet<T>(OptionResult result, out T value)
    {
        try
        {
            value = result.GetValueOrDefault<T>();
            return true;
        }
        catch (InvalidOperationException)
        {
            value = default!;
            return false;
        }
    }

    /// <summary>The option's value on this command, or fallback when the option was left out; false when its text does not convert.</summary>
    public static bool TryGet<T>(CommandResult command, Option<T> option, T fallback, out T value)
    {
        var result = command.GetResult(option);
        if (result is null || result.Implicit)
        {
            value = fallback;
            return true;
        }
        return TryGet(result, out value);
    }
}
