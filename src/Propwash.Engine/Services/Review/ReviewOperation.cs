namespace Propwash.Engine.Services.Review;

/// <summary>An asynchronous step of the review flow: poll <see cref="IsDone"/> each frame, then read the outcome.</summary>
public sealed class ReviewOperation
{
    internal ReviewOperation(ReviewError error, ReviewInfo? result)
    {
        Error = error;
        Result = result;
    }

    /// <summary>The stand-in answers at once; a store may take frames.</summary>
    public bool IsDone => true;

    public ReviewError Error { get; }

    /// <summary>The review information of a successful request; null otherwise.</summary>
    public ReviewInfo? Result { get; }
}
