using Flip.Engine;
using Flip.Game.Sdk;

namespace Flip.Game.Platform;

/// <summary>The store's review flow inside the window: the request answers after a short wait (and fails at the
/// "Review:FailureRate" rate); the launch shows <see cref="ReviewCard"/> on the SDK canvas and is done when it closes.</summary>
public sealed class SimulatedStoreReview : IStoreReview
{
    public ServiceOperation<ReviewInfo> RequestReviewFlow()
    {
        var op = new ServiceOperation<ReviewInfo>();
        ServiceOperation.After(SdkSettings.ReviewRequestSeconds, () =>
        {
            if (SdkSettings.Roll(SdkSettings.ReviewFailureRate)) op.Fail("the store declined the review request");
            else op.Complete(new ReviewInfo(Guid.NewGuid().ToString("N")));
        });
        return op;
    }

    public ServiceOperation LaunchReviewFlow(ReviewInfo info)
    {
        var op = new ServiceOperation();
        var root = Vorel.Instance;
        if (root == null || !GameObject.IsAlive(root.gameObject))
        {
            // Like the store when it decides not to show a card: the flow ends and nothing is said to the player.
            Log.Warning("review: no SDK canvas to show the review card on");
            op.Complete(true);
            return op;
        }
        ReviewCard.Show(root.transform, stars =>
        {
            Log.Info(stars > 0 ? $"review: Flip rated {stars} of 5 stars" : "review: card closed without a rating");
            op.Complete(true);
        });
        return op;
    }
}
