using System.Collections;
using Flip.Engine;
using Flip.Game.Platform;

namespace Flip.Game.Sdk;

/// <summary>The store's in-app review. Each request has its own client; a refused request ends quietly.</summary>
public sealed class MyReview : Component
{
    private IStoreReview? _reviewManager;
    private ReviewInfo? _playReviewInfo;

    /// <summary>The permission of the review being shown, if one is.</summary>
    internal ReviewInfo? PlayReviewInfo => _playReviewInfo;

    public void ShowReviewsUI() => StartCoroutine(StartRequestReviews());

    private IEnumerator StartRequestReviews()
    {
        var client = GamePlatform.ReviewClientFactory();
        _reviewManager = client;
        var request = client.RequestReviewFlow();
        yield return request;
        if (!request.Succeeded || request.Result == null) yield break;
        _playReviewInfo = request.Result;
        var launch = client.LaunchReviewFlow(request.Result);
        yield return launch;
        _playReviewInfo = null;
    }
}
