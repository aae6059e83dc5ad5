namespace QzKit;

/// <summary>Adds to and removes from a delegate field by compare-and-swap, so any thread may subscribe.</summary>
internal static class AtomicDelegate
{
    /// <summary>Appends <paramref name="value"/>, retrying until no other thread changed the field in between.</summary>
    public static void Add<TDelegate>(ref TDelegate? field, TDelegate? value) where TDelegate : Delegate
    {
        if (value is null) return;
        var current = Volatile.Read(ref field);
        while (true)
        {
            var next = (TDelegate?)Delegate.Combine(current, value);
            var seen = Interlocked.CompareExchange(ref field, next, current);
            if (ReferenceEquals(seen, current)) return;
            current = seen;
        }
    }

    /// <summary>Removes the last occurrence of <paramref name="value"/>, retrying like <see cref="Add"/>.</summary>
    public static void Remove<TDelegate>(ref TDelegate? field, TDelegate? value) where TDelegate : Delegate
    {
        if (value is null) return;
        var current = Volatile.Read(ref field);
        while (true)
        {
            var next = (TDelegate?)Delegate.Remove(current, value);
            var seen = Interlocked.CompareExchange(ref field, next, current);
            if (ReferenceEquals(seen, current)) return;
            current = seen;
        }
    }
}
