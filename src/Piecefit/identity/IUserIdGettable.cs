namespace QzKit;

/// <summary>One source of an identifier: asked with <see cref="Retrieve"/>, done once it answered, set when it yielded a value.</summary>
public interface IUserIdGettable
{
    /// <summary>Asks the source for its identifier; the answer may come frames later.</summary>
    void Retrieve();

    /// <summary>The source holds a value.</summary>
    bool IsSet { get; }

    /// <summary>The value; empty when not set.</summary>
    string Value { get; }

    /// <summary>No request of this source is out.</summary>
    bool IsDone { get; }

    /// <summary>Stops listening to the platform.</summary>
    void Dispose();
}
