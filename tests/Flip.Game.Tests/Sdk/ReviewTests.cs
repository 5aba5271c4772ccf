/*
 * Drives the store review from its request to the end: the card appears after a short wait, and a
 * rating, a dismissal or a refused request ends the review. The tests call ShowReviewsUI on a
 * fresh SdkScene and run frames until the simulated store has answered. Then they look for the
 * card by name and check that PlayReviewInfo is null again once the review is over.
 */
using Flip.Engine;
using Flip.Game.Platform;
using Flip.Game.Sdk;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Sdk;

[Collection(StorageCollection.Name)]
public sealed class ReviewTests
{
    [Fact]
    public void The_card_shows_after_the_request_and_a_rating_closes_it_and_ends_the_review()
    {
        using var scene = new SdkScene();
        using var log = new LogCapture();
        var review = scene.Vorel.myReview;

        review.ShowReviewsUI();
        scene.Host.Step();
        // The answer takes longer than one frame, so no card may show yet; half a second later it
        // does.
        Assert.Null(scene.Find(ReviewCard.Name));
        scene.Host.RunSeconds(0.5);

        var card = scene.Find(ReviewCard.Name);
        Assert.NotNull(card);
        Assert.Same(scene.Root.transform, card!.transform.parent);
        Assert.NotNull(review.PlayReviewInfo);
        // Without a star the click is refused and the card stays, which the next two clicks rely
        // on.
        Assert.False(scene.Host.Click("SubmitBtn"), "submit waits for a star");
        Assert.True(scene.Host.Click("Star4"));
        Assert.True(scene.Host.Click("SubmitBtn"));
        scene.Host.Step(2);

        Assert.Null(scene.Find(ReviewCard.Name));
        Assert.Null(review.PlayReviewInfo);
        Assert.NotEmpty(log.Containing("review: Flip rated 4 of 5 stars"));
    }

    [Fact]
    public void Not_now_ends_the_review_without_a_rating()
    {
        using var scene = new SdkScene();
        using var log = new LogCapture();
        scene.Vorel.myReview.ShowReviewsUI();
        scene.Host.RunSeconds(0.5);

        Assert.True(scene.Host.Click("CloseBtn"));
        scene.Host.Step(2);

        Assert.Null(scene.Find(ReviewCard.Name));
        Assert.Null(scene.Vorel.myReview.PlayReviewInfo);
        Assert.NotEmpty(log.Containing("review: card closed without a rating"));
    }

    [Fact]
    public void A_refused_request_ends_quietly_with_nothing_shown_or_opened()
    {
        // A failure rate of 1 makes the simulated store refuse the request for certain, so the
        // outcome does not depend on chance.
        using var scene = new SdkScene(new Dictionary<string, string?> { [SdkSettings.ReviewFailureRateKey] = "1" });
        // Compared with the value at the start and not with zero, so that errors counted earlier
        // do not matter.
        int errors = World.ErrorCount;
        scene.Vorel.myReview.ShowReviewsUI();
        scene.Host.RunSeconds(2);

        Assert.Null(scene.Find(ReviewCard.Name));
        Assert.Null(scene.Vorel.myReview.PlayReviewInfo);
        Assert.Empty(scene.Host.Urls.Opened);
        Assert.Equal(errors, World.ErrorCount);
    }

    [Fact]
    public void Two_requests_close_together_each_get_their_own_client_and_card()
    {
        using var scene = new SdkScene();
        int clients = 0;
        // Set after the scene is built, because its constructor resets GamePlatform.
        GamePlatform.ReviewClientFactory = () => { clients++; return new SimulatedStoreReview(); };

        scene.Vorel.myReview.ShowReviewsUI();
        // Follows in the same frame, before the first request is answered, so both are open at
        // once and neither may replace the other.
        scene.Vorel.myReview.ShowReviewsUI();
        scene.Host.RunSeconds(0.5);

        Assert.Equal(2, clients);
        Assert.Equal(2, scene.Count(ReviewCard.Name));
    }
}
