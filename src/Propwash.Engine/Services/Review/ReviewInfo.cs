namespace Propwash.Engine.Services.Review;

/// <summary>What the store hands back for one review flow; only good for launching that flow.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo()
    {
    }
}
