namespace QzKit;

/// <summary>The store's permission for one review flow: good for one launch.</summary>
public sealed class ReviewInfo
{
    internal bool Used { get; set; }
}
