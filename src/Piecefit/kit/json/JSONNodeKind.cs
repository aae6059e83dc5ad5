namespace Vorn;

/// <summary>What a <see cref="JSONNode"/> holds.</summary>
public enum JSONNodeKind
{
    /// <summary>Nothing: a missing key, an index out of range, or text that did not parse.</summary>
    None = 0,
    /// <summary>The JSON literal null.</summary>
    Null = 1,
    Object = 2,
    Array = 3,
    String = 4,
    Number = 5,
    Boolean = 6,
}
