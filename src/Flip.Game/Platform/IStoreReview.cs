namespace Flip.Game.Platform;

/// <summary>The store's in-app review: ask whether a review card may be shown, then show it.</summary>
public interface IStoreReview
{
    /// <summary>Asks the store for a review card; a success carries what <see cref="LaunchReviewFlow"/> needs.</summary>
    ServiceOperation<ReviewInfo> RequestReviewFlow();

    /// <summary>Shows the review card (whether it appears is up to the store); done when the card is gone.</summary>
    ServiceOperation LaunchReviewFlow(ReviewInfo info);
}
