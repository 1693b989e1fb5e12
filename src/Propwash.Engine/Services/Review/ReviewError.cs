namespace Propwash.Engine.Services.Review;

/// <summary>How a review-flow request ended.</summary>
public enum ReviewError
{
    None,

    /// <summary>There is no app store to ask (the desktop's default).</summary>
    StoreNotFound,

    /// <summary>The store turned the request down.</summary>
    Refused,
}
